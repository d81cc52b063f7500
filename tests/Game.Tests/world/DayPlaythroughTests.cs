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
    public void TheProgramOpensOnTheLogoWhichGivesWayToTheTitleAndANewGameOpensTheFirstRoom()
    {
        using var p = Playthrough.Start("Logo");
        Assert.Equal("Logo", SceneManager.ActiveSceneName);
        Assert.True(p.WaitForScene("TitleScreen", 10f));
        p.Step(3);
        Assert.True(TitleScreen.IsOnTitleScreen);

        // The first button is chosen as the title opens; submitting it starts the day in the first room there is.
        p.Pad.Press(GamepadButtons.South);
        p.Step();
        p.Pad.Release(GamepadButtons.South);
        Assert.True(p.WaitForScene("Kitchen", 3f));
        Assert.False(TitleScreen.IsOnTitleScreen);
        Assert.NotNull(CharController.instance);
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

        Assert.True(p.WalkTo("ReturnDoor"));
        p.PressInteract();
        Assert.True(p.WaitForScene("EndScreen", 3f));
        p.Step(2);
        Assert.True(GameManager.instance!.GetFinishedDemo());
        Assert.Equal(1, VantorPrefs.GetInt(GameManager.k_finishedDemoKey));
        Assert.False(InputManager.DefaultActions.enabled);
        // Three closing lines of 3.2 s each, then a short rest, then the title.
        Assert.True(p.WaitForScene("TitleScreen", 12f));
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
        Assert.False(arrival.IsPlaying);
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
