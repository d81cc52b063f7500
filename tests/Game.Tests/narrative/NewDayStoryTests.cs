using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>Every way a new day begins, with or without a reset of the game state, leaves a story that speaks.</summary>
[Collection("Engine")]
public class NewDayStoryTests
{
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    static void Tap(Playthrough p, Key key) { p.Keys.Press(key); p.Step(); p.Keys.Release(key); p.Step(); }

    // Each way starts in the kitchen, with a story manager that has run for a while.
    static void TakeTheWay(Playthrough p, string way)
    {
        switch (way)
        {
            case "smoke":
                SceneManager.LoadScene("Oven");
                p.Step(3);
                var smoke = Smoke.instance!;
                smoke.Transform.Position = new Vector3(0, Smoke.k_FloorHeight + smoke.speed, 0);
                World.FindObjectOfType<Food>()!.currentBurn = World.FindObjectOfType<Food>()!.maxBurn + 1f;
                // The film, then what the smoke ending says, then the landing.
                Assert.True(p.WaitForScene("Prologue_00Level", 90f));
                break;
            case "ending list":
                GameManager.instance!.SetPreviousScene("ending_main");
                SceneManager.LoadScene("EndingList");
                p.Step(3);
                Tap(p, Key.Escape);
                Assert.True(p.WaitForScene("Intro_Room", 3f));
                break;
            case "telephone":
                SceneManager.LoadScene("Ending_Tele");
                Assert.True(p.WaitForScene("QuartoIntro", 90f));
                break;
            case "bed":
                SceneManager.LoadScene("Ending_Main");
                p.Step(2);
                var film = World.FindObjectOfType<ArrivalFilm>()!;
                Assert.True(p.World.RunUntil(() => film.lines!.HasPlayed && !film.IsPlaying, 90 * 60), "the guests' scene never ends");
                Assert.True(p.WalkTo("GoToBed", 12f));
                p.PressInteract();
                Assert.True(p.WaitForScene("Intro_Room", 5f));
                break;
            case "new game":
                p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step();
                Assert.True(PauseMenu.Instance!.GameObject.ActiveSelf, "the pause menu did not open");
                PauseMenu.Instance.NewGame(); // its button shows on the title only; the menu itself still starts one
                Assert.True(p.WaitForScene("Opening", 3f));
                p.Step(30);
                p.PressInteract();
                Assert.True(p.WaitForScene("QuartoIntro", 20f));
                break;
        }
    }

    // The way, and the landing's first words: the morning after an ending answers it.
    [Theory]
    [InlineData("smoke", "Morning. Nothing is burning. Yet. They come at eight tonight.")]
    [InlineData("ending list", "Morning. They come at eight tonight.")]
    [InlineData("telephone", "Morning. Sid said to do it all again. So: again.")]
    [InlineData("bed", "Morning again. They came last night. They are coming again tonight. More cake, then.")]
    [InlineData("new game", "Morning. They come at eight tonight.")]
    public void TheStorySpeaksWhereTheNewDayBeginsAndInTheRoomsAfter(string way, string morning)
    {
        using var p = Playthrough.Start("Kitchen");
        InkManager.instance!.AddMinutes(300);
        TakeTheWay(p, way);
        p.Seconds(1f);
        Assert.True(InkManager.instance is { currentStory: not null }, $"no story after the {way}");

        // The morning's first rooms, then the landing's remark and cake, then a room of the lighthouse.
        if (SceneManager.ActiveSceneName != "Prologue_00Level")
        {
            SceneManager.LoadScene("Prologue_00Level");
            p.Step(2);
        }
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<IntroController>() == null && World.FindObjectOfType<PrologueTitle>() == null, 60 * 30));
        // The first visit walks in and ends inside the remark, which then goes; a later visit walks to it.
        if (World.FindObject("NewDay", includeInactive: false) != null) Assert.True(p.WalkTo("NewDay", 12f));
        Assert.Equal(morning, Bubble.dialogBox!.PlainText);
        Assert.Equal(0, p.Minutes);
        Assert.True(p.WalkTo("Cake", 12f));
        p.Seconds(2f);
        Assert.Equal("A cake for the party. I'll keep them a slice.", Bubble.dialogBox!.PlainText);

        SceneManager.LoadScene("Kitchen");
        p.Step(3);
        Assert.True(p.WalkTo("Kettle", 12f));
        p.Seconds(2f);
        Assert.Equal("Tea makes the minutes softer.", Bubble.dialogBox!.PlainText);
        Assert.Empty(Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }
}
