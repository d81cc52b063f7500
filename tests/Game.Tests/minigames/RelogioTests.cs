/*
 * Checks the wall clock: spending minutes moves the count at once, while the hand follows in three
 * ticking steps a second apart and the music's pitch drops as the day passes. Relogio.UpdateMin,
 * called directly or through the sofa or the G key, changes the static count. GetTime gives that
 * count and GetPreviousTime the count the hand has finished showing, so the two differ during a
 * turn. Both outlive the scene, which lets a clock loaded later catch up.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class RelogioTests
{
    static TestWorld Start(string scene = "Clock") => GameWorld.Start(scene, fixture: "frame");
    static Relogio Clock => Relogio.instance!;

    /// <summary>
    /// Plays a tone and returns the source it plays on, so a test can read the pitch that the clock
    /// sets.
    /// </summary>
    static AudioSource Music()
    {
        AudioManager.PlayMusic(AudioWorld.Tone(30));
        return AudioManager.instance!.musicSource!;
    }

    // Minutes already on the clock, minutes spent, where the hand ends, and the music's pitch then.
    [Theory]
    [InlineData(0, 90, -45f, 0.96875f)]
    [InlineData(0, 10, -5f, 0.996528f)]     // every minute turns, not three steps of whole thirds
    [InlineData(0, 1, -0.5f, 0.999653f)]
    [InlineData(100, -40, -30f, 0.979167f)] // back: the hand turns back and the music quickens
    [InlineData(700, 40, -370f, 0.743056f)] // past the day's end the music slows on
    [InlineData(0, 5000, -2500f, Relogio.MinMusicPitch)]
    public void TheHandEndsOnTheMinutesSpentAndTheMusicFollowsTheDay(int before, int spent, float angle, float pitch)
    {
        using var w = Start();
        var music = Music();
        // A turn lasts three seconds, so 3.2 s lets the first one finish before more minutes are
        // spent.
        if (before != 0) { Relogio.UpdateMin(before); w.StepSeconds(3.2f); }
        Relogio.UpdateMin(spent);
        w.StepSeconds(3.2f);
        // The hand turns half a degree a minute, backwards in sign: 90 minutes give -45. The pitch
        // loses 0.25 over 720 minutes: 1 - 0.25 * 90 / 720 = 0.96875. At 5000 minutes that sum
        // would be below zero, so the lowest pitch holds.
        Assert.Equal(angle, Clock.Angle, 3);
        Assert.Equal(pitch, music.Pitch, 4);
        Assert.Equal((before + spent, before + spent), (Relogio.GetTime(), Relogio.GetPreviousTime()));
    }

    [Fact]
    public void ATurnTakesThreeTickingStepsASecondApart()
    {
        using var w = Start();
        var tick = Clock.audioSource!;
        tick.Clip = AudioWorld.Tone(1);
        Relogio.UpdateMin(90);
        w.Step();
        // 90 minutes are 45 degrees in three steps of 15, and the first comes on the very next
        // frame.
        Assert.Equal(-15f, Clock.Angle, 3);
        Assert.True(tick.IsPlaying);
        // The extra 0.05 s puts this and the later readings just past each step rather than on its
        // edge.
        w.StepSeconds(1.05f);
        Assert.Equal(-30f, Clock.Angle, 3);
        w.StepSeconds(1f);
        Assert.Equal(-45f, Clock.Angle, 3);
        Assert.Equal(0, Relogio.GetPreviousTime()); // not shown whole until the turn is over
        w.StepSeconds(1f);
        Assert.False(tick.IsPlaying);
        Assert.Equal(90, Relogio.GetPreviousTime());
    }

    [Fact]
    public void ASecondSpendDuringATurnStillEndsOnTheWholeCount()
    {
        using var w = Start();
        Relogio.UpdateMin(90);
        w.StepSeconds(1.2f);
        Relogio.UpdateMin(31);
        w.StepSeconds(3.2f);
        // 90 + 31 = 121 minutes, at half a degree each. The second spend arrives after two steps
        // of the first, so neither the steps still due nor those already made may be lost or
        // counted twice.
        Assert.Equal(-60.5f, Clock.Angle, 3);
        Assert.Equal(121, Relogio.GetPreviousTime());
    }

    [Fact]
    public void MinutesSpentWhereThereIsNoClockTurnOnTheNextClock()
    {
        using var w = Start("Empty");
        Relogio.UpdateMin(60);
        // The second spend leaves 60 as the previous count, so the next clock starts at -30 and
        // has 15 degrees to go, in steps of 5.
        Relogio.UpdateMin(30);
        Assert.Null(Relogio.instance);
        Assert.Equal(90, Relogio.GetTime());
        SceneManager.LoadScene("Clock");
        w.Step();
        Assert.Equal(-35f, Clock.Angle, 3); // the first step from -30°, where the last clock would have stood
        w.StepSeconds(3.2f);
        Assert.Equal(-45f, Clock.Angle, 3);
    }

    [Fact]
    public void ResettingPutsTheCountAndTheHandBackToNoonAtOnce()
    {
        using var w = Start();
        Relogio.UpdateMin(300);
        w.StepSeconds(1.2f);
        Relogio.ResetMin();
        Assert.Equal((0, 0, 0f), (Relogio.GetTime(), Relogio.GetPreviousTime(), Clock.Angle));
        // Long enough for every step the broken-off turn still had to come.
        w.StepSeconds(3f);
        Assert.Equal(0f, Clock.Angle); // the turn that was running does not carry on
        // A fresh clock reads the same static counts, so this shows that the reset left it nothing
        // to turn.
        SceneManager.LoadScene("Clock");
        w.StepSeconds(3.2f);
        Assert.Equal(0f, Clock.Angle);
    }

    [Fact]
    public void ADayOfNoMinutesIsRefusedAtLoad()
    {
        using var w = Start("BadClock");
        Assert.Equal(Relogio.DefaultDayMinutes, Relogio.GetWinCondition());
        Assert.True(Log.Contains("a day of 0 minutes cannot end; using 720", LogLevel.Error));
        Relogio.UpdateMin(720);
        // A full day of the fallback length gives 1 - 0.25 = 0.75, where a length of zero would
        // have been divided by.
        Assert.Equal(0.75f, Relogio.MusicPitch(Relogio.GetTime(), Relogio.GetWinCondition()), 4);
    }

    [Fact]
    public void TheMinutesKeyWorksOnlyInDeveloperBuilds()
    {
        using var w = Start();
        var keys = new SimulatedKeyboard();
        Assert.Equal(DeveloperBuild.IsDeveloper, Relogio.minutesShortcut);
        // Set by hand both ways, so both cases are tested whichever kind of build runs the tests.
        Relogio.minutesShortcut = true;
        keys.Press(Key.G);
        w.Step();
        keys.Release(Key.G);
        w.Step();
        Assert.Equal(100, Relogio.GetTime());

        Relogio.minutesShortcut = false; // a player's build
        keys.Press(Key.G);
        w.Step();
        Assert.Equal(100, Relogio.GetTime());
    }

    [Fact]
    public void SittingOnTheLivingRoomSofaTurnsTheWallClockByTheMinutesSpent()
    {
        using var p = Playthrough.Start("LivingRoom");
        var hand = GameObject.Find("Hand")!.GetComponent<Relogio>()!;
        Assert.Same(Relogio.instance, hand);
        Assert.True(p.WalkTo("Sofa"));
        p.PressInteract();
        // The count has moved as soon as the sofa is used; the hand needs its three seconds.
        Assert.Equal(90, Relogio.GetTime());
        p.Seconds(3.2f);
        Assert.Equal(-45f, hand.Angle, 3);
    }
}
