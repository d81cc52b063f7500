using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

/// <summary>A day from the first frame to the last, on the real content: logo, title, the rooms, the endings.</summary>
[Collection("Engine")]
public class DayPlaythroughTests
{
    [Fact]
    public void ANewGameRunsFromTheTitleThroughTheOpeningAndThePrologueToTheWaitingRoom()
    {
        using var p = Playthrough.Start("Logo");
        Assert.Equal("Logo", SceneManager.ActiveSceneName);
        Assert.True(p.WaitForScene("TitleScreen", 10f));
        p.Step(3);
        Assert.True(TitleScreen.IsOnTitleScreen);

        // The first button is chosen as the title opens; submitting it starts a new game at the opening.
        p.Pad.Press(GamepadButtons.South);
        p.Step();
        p.Pad.Release(GamepadButtons.South);
        Assert.True(p.WaitForScene("Opening", 3f));
        Assert.False(TitleScreen.IsOnTitleScreen);

        // Portuguese is offered first: confirming it plays the titles and wakes the character in the rented room.
        p.Step(30);
        p.Pad.Press(GamepadButtons.South);
        p.Step();
        p.Pad.Release(GamepadButtons.South);
        Assert.True(p.WaitForScene("QuartoIntro", 20f));
        Assert.Equal(0, ObjectManager.instance!.GetLang());
        Assert.NotNull(CharController.instance);

        Assert.True(p.WalkTo("DoorOut", maxSeconds: 12));
        p.PressInteract();
        Assert.True(p.WaitForScene("Prologue_00Level", 3f));
        // The walk-in and the first title card run by themselves, then the controls come back.
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<IntroController>() == null && World.FindObjectOfType<PrologueTitle>() == null, 60 * 30));
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0, p.Minutes);

        Assert.True(p.WalkTo("DoorOut", maxSeconds: 15));
        p.PressInteract();
        Assert.True(p.WaitForScene("Prologue_01Level", 5f));
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() == null, 60 * 10));
        // The street's door opens as the character walks into it.
        Assert.True(p.WalkTo("DoorOut", maxSeconds: 15));
        Assert.True(p.WaitForScene("Prologue_02Level", 5f));
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() == null, 60 * 10));

        // The gull, steered to the pier, lands; the terminal door opens on the waiting room.
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        Assert.True(p.World.RunUntil(() => Flyer.instance == null, 60 * 20), "the gull never brought the character over");
        p.Pad.MoveLeftStick(Vector2.Zero);
        p.Step(2);
        Assert.True(p.WalkTo("TerminalDoor", maxSeconds: 8));
        p.PressInteract();
        Assert.True(p.WaitForScene("WaitingRoom", 25f));
        p.Step(3);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.NotNull(WaitingRoomSoundtrack.instance);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ADayRunOutOnTheClockOpensTheOldDoorAndTheFinaleEndsOnTheTitleWithTheGameMarkedFinished()
    {
        using var p = Playthrough.Start("Sala");
        Relogio.UpdateMin(GameTuning.DayLength);
        Assert.True(p.WalkTo("OldDoor"));
        p.PressInteract();
        Assert.True(p.WaitForScene("FinalMain"));

        p.Seconds(FinalMain.DoorFilmSeconds + 0.3f);
        Playthrough.Character.SetPosition(new Vector2(58, 0));
        p.Step(3);
        p.Walk(new Vector2(1, 0), 0.4f);
        var finale = World.FindObjectOfType<FinalMain>()!;
        Assert.True(finale.HasCrossed);
        p.Seconds(finale.river!.Length + 0.5f);
        Assert.Equal(0, Relogio.GetTime());
        // On the far bank the keeper has a few words before the way on; the player waits for them.
        Assert.True(finale.lines!.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.True(p.World.RunUntil(() => InputManager.DefaultActions.enabled, 60 * 60), "the far bank's lines never end");
        Assert.True(finale.lines.HasPlayed);

        Assert.True(p.WalkTo("ReturnDoor"));
        p.PressInteract();
        Assert.True(p.WaitForScene("EndScreen", 3f));
        p.Step(2);
        Assert.True(GameManager.instance!.GetFinishedDemo());
        Assert.Equal(1, VantorPrefs.GetInt(GameManager.k_finishedDemoKey));
        Assert.False(InputManager.DefaultActions.enabled);
        // The closing lines, told by the story, then a short rest, then the title.
        var end = World.FindObjectOfType<EndingLines>()!;
        Assert.True(p.World.RunUntil(() => end.IsPlaying, 60));
        Assert.Contains(end.Lines, l => l.Text == "Thank you for playing.");
        Assert.True(p.WaitForScene("TitleScreen", 90f));
        Assert.True(GameManager.instance!.GetFinishedDemo());
    }

    [Fact]
    public void TheFrontDoorAtTheEndOfTheDayPlaysTheGuestsArrivingAndLeavesOnTheNightJettyWithItsTwoWaysOn()
    {
        using var p = Playthrough.Start("Hall");
        InkManager.instance!.AddMinutes(GameTuning.DayLength);
        // The far end of the hall lies behind the crates until the board game is won.
        Assert.False(p.WalkTo("FrontDoor", 6f));
        GameManager.instance!.SetFlag(HallManager.WonBoardFlag, true);
        SceneManager.LoadScene("Hall");
        p.Step(3);
        bool reached = p.WalkTo("FrontDoor", 12f);
        Assert.True(reached, $"stopped at {Playthrough.Character.GetPosition()}");
        p.PressInteract();
        Assert.True(p.WaitForScene("Ending_Main", 5f));
        p.Step(2);
        var arrival = World.FindObjectOfType<ArrivalFilm>()!;
        Assert.True(arrival.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(arrival.videoPlayer!.Length + 0.5f);
        // The guests and the keeper speak at the door, the player held until they are done.
        Assert.True(arrival.lines!.IsPlaying);
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.Contains(arrival.lines.Lines, l => l.Speaker == "guests");
        Assert.Contains(arrival.lines.Lines, l => l.Speaker == EndingLines.k_KeeperTag);
        Assert.True(p.World.RunUntil(() => !arrival.IsPlaying, 90 * 60), "the guests' scene never ends");
        Assert.True(InputManager.DefaultActions.enabled);

        Assert.True(p.WalkTo("WallOfDays", 12f));
        Assert.True(p.WalkTo("GoToBed", 12f));
    }

    [Fact]
    public void AnArrivalWhoseFilmIsMissingGivesTheWalkBackAtOnce()
    {
        using var p = Playthrough.Start("Ending_Main");
        p.Seconds(World.FindObjectOfType<ArrivalFilm>()!.videoPlayer!.Length + 0.5f);
        // Input off, as the front door leaves it, and an arrival without a film: nothing holds the player.
        InputManager.DisableAllActions();
        new GameObject("Bare").AddComponent<ArrivalFilm>();
        p.Step(2);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.True(Log.Contains("has no film", LogLevel.Warning));
    }
}
