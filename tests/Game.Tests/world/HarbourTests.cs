using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>The harbour street's music box, the gull over the harbour and the terminal door, played headless.</summary>
[Collection("Engine")]
public class HarbourTests
{
    static MusicBox Box => World.FindObjectOfType<MusicBox>()!;
    static Engine.Audio.AudioSource Theme => PrologueSoundtrack.instance!.audioSource!;
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    /// <summary>Opens a scene and waits until the player has the controls (a title card may hold them first).</summary>
    static Playthrough Arrive(string scene)
    {
        var p = Playthrough.Start(scene);
        Assert.True(p.World.RunUntil(() => InputManager.DefaultActions.enabled, 60 * 15));
        return p;
    }

    /// <summary>Winds for a while and lets go; what the box had stored when the key came up (playing starts at once
    /// and counts its first quarter second off straight away).</summary>
    static float HoldSpace(Playthrough p, float seconds)
    {
        p.Keys.Press(Key.Space);
        if (seconds > 0) p.Seconds(seconds); else p.Step();
        float stored = Box.timer;
        p.Keys.Release(Key.Space);
        p.Step();
        return stored;
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // a tap still stores the first step's half second
    [InlineData(1.1f, 2.5f)] // five steps: at once and every quarter second
    [InlineData(20f, 30f)]   // fifteen seconds or more fill the box, and more winding keeps it full
    public void WindingStoresHalfASecondOfMusicPerQuarterSecondUpToTheFullBox(float held, float stored)
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        Assert.Equal(stored, HoldSpace(p, held), 0.01f);
    }

    [Fact]
    public void TheBoxPlaysTheThemeForTheStoredTimeThenPausesItAndTheHoldThrowsNoHead()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        p.Keys.Press(Key.Space);
        p.Seconds(0.6f);
        Assert.True(Box.IsWinding);
        Assert.False(Theme.IsPlaying); // winding pauses the theme
        Assert.True(Box.holdInstructions!.ActiveSelf);
        Assert.False(Box.pressInstructions!.ActiveSelf);
        Assert.False(HeadController.instance!.isThrowing);
        p.Seconds(0.5f);
        float stored = Box.timer;
        Assert.Equal(2.5f, stored, 0.01f);
        p.Keys.Release(Key.Space);
        p.Step();
        Assert.False(HeadController.instance!.isThrowing);

        Assert.True(Theme.IsPlaying);
        Assert.True(Box.pressInstructions!.ActiveSelf);
        p.Seconds(stored - 0.35f);
        Assert.True(Theme.IsPlaying);
        p.Seconds(0.6f);
        Assert.False(Theme.IsPlaying);
        Assert.False(Box.IsPlaying);
        Assert.Equal(0f, Box.timer);
    }

    [Fact]
    public void WalkingAwayWhileWindingPlaysAtOnceAndTheBoxNeverWoundStartsNothing()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        p.Walk(new Vector2(-1, 0), 0.6f); // out again without winding
        p.Seconds(0.5f);
        Assert.False(Box.IsPlaying);
        Assert.False(Box.pressInstructions!.ActiveSelf || Box.holdInstructions!.ActiveSelf);

        Assert.True(p.WalkTo("MusicBox", maxSeconds: 4));
        p.Keys.Press(Key.Space);
        p.Seconds(1f);
        p.Pad.MoveLeftStick(new Vector2(-1, 0));
        Assert.True(p.World.RunUntil(() => !Box.IsWinding, 60));
        Assert.True(Box.IsPlaying);
        Assert.True(Theme.IsPlaying);
        Assert.False(Box.pressInstructions!.ActiveSelf || Box.holdInstructions!.ActiveSelf);
        p.Keys.Release(Key.Space);
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void ThePauseMenuStopsThePlayingBoxAndClosingItRunsTheRestDown()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        HoldSpace(p, 2f);
        p.Seconds(0.5f);
        Assert.True(Theme.IsPlaying);

        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step();
        Assert.True(PauseMenu.isPaused);
        Assert.False(Theme.IsPlaying);
        float left = Box.timer;
        p.Seconds(3f);
        Assert.Equal(left, Box.timer); // nothing runs down behind the menu

        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step();
        Assert.False(PauseMenu.isPaused);
        Assert.True(Theme.IsPlaying);
        Assert.True(p.World.RunUntil(() => !Theme.IsPlaying, (int)((left + 1) * 60)));
        Assert.Equal(0f, Box.timer);
    }
}
