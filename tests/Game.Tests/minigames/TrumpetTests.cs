using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class TrumpetTests
{
    static Trompete Arrow => World.FindObjectOfType<Trompete>()!;
    static float Rotation => Arrow.Transform.Rotation;

    /// <summary>Opens the trumpet; a large turn interval keeps the arrow's direction fixed while a test aims.</summary>
    static Playthrough Open(bool steady = true, List<string>? achievements = null)
    {
        var p = Playthrough.Start("Trumpet");
        if (achievements != null)
        {
            ManagerLinks.IsAchievementComplete.Register(achievements.Contains);
            ManagerLinks.CompleteAchievement.Register(achievements.Add);
        }
        if (steady) Arrow.rotationTimer = Arrow.timer = 1000f;
        return p;
    }

    static Vector2 Pointing(float rotation) => (((int)MathF.Round(rotation) % 360 + 360) % 360) switch
    {
        0 => Vector2.UnitY, 90 => -Vector2.UnitX, 180 => -Vector2.UnitY, _ => Vector2.UnitX,
    };

    static Key KeyFor(Vector2 v) => v.Y > 0 ? Key.UpArrow : v.Y < 0 ? Key.DownArrow : v.X < 0 ? Key.LeftArrow : Key.RightArrow;

    /// <summary>Waits for the arrow to reach the band, pushes one way for a few frames and waits for the next arrow.</summary>
    static void Note(Playthrough p, Func<Vector2, Vector2> choose, Action<Vector2> push, bool early = false)
    {
        if (early) push(choose(Pointing(Rotation)));
        Assert.True(p.World.RunUntil(() => Arrow.isOnTrigger || Arrow.isHit, 60 * 5));
        if (!early && !Arrow.isHit) push(choose(Pointing(Rotation)));
        p.Step(3);
        push(Vector2.Zero);
        p.World.RunUntil(() => !Arrow.isHit, 60 * 3);
        p.Step();
    }

    static void Keys(Playthrough p, Vector2 v)
    {
        foreach (var k in new[] { Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow }) p.Keys.Release(k);
        if (v != Vector2.Zero) p.Keys.Press(KeyFor(v));
    }

    // How the player pushes when the arrow comes, then the phrase index that is next and the sound that played.
    [Theory]
    [InlineData("right", 1, "trumpet_phrase_1")]
    [InlineData("right early", 1, "trumpet_phrase_1")] // held before the band: tested on the first frame inside
    [InlineData("wrong", 0, "trumpet_fail")]
    [InlineData("none", 0, "trumpet_fail")]             // late: the arrow left the band untouched
    public void APushInTheArrowsDirectionPlaysThePhraseAndAnythingElseIsASourNote(string how, int next, string sound)
    {
        using var p = Open();
        Func<Vector2, Vector2> choose = how switch
        {
            "wrong" => v => new Vector2(-v.X, -v.Y), "none" => _ => Vector2.Zero, _ => v => v,
        };
        void Push(Vector2 v) => Keys(p, v);
        if (how.EndsWith("early")) Push(choose(Pointing(Rotation)));
        Assert.True(p.World.RunUntil(() => Arrow.isOnTrigger || Arrow.isHit, 60 * 5));
        if (!how.EndsWith("early") && !Arrow.isHit) Push(choose(Pointing(Rotation)));
        Assert.True(p.World.RunUntil(() => Arrow.isHit, 60));
        var source = Arrow.audioSource!;
        Push(Vector2.Zero);
        Assert.True(source.IsPlaying);
        Assert.EndsWith(sound + ".wav", source.Clip?.Name);
        Assert.Equal(sound == "trumpet_fail" ? 0.7f : 1f, source.Pitch);
        Assert.Equal(next, Arrow.hitCounter);
        p.World.RunUntil(() => !Arrow.isHit, 60 * 3);
        Assert.Equal(1f, source.Pitch);
        Assert.Equal(Trompete.k_StartPosition.X, Arrow.position.X, 0.6f); // back on the right for the next note
    }

    [Fact]
    public void AMissRestartsTheTuneFromTheFirstPhrase()
    {
        using var p = Open();
        Note(p, v => v, v => Keys(p, v));
        Note(p, v => v, v => Keys(p, v));
        Assert.Equal(2, Arrow.hitCounter);
        Note(p, v => -v, v => Keys(p, v));
        Assert.Equal(0, Arrow.hitCounter);
    }

    // The whole tune with one kind of control: the finale's flag is set, the achievement is asked for once only
    // however often the tune is played, and the tune starts over.
    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    [InlineData("touch")]
    public void EveryPhraseInARowCompletesTheTune(string controls)
    {
        var achievements = new List<string>();
        using var p = Open(achievements: achievements);
        var touch = controls == "touch" ? new SimulatedTouchscreen() : null;
        Action<Vector2> push = controls switch
        {
            "keyboard" => v => Keys(p, v),
            "pad" => v => p.Pad.MoveLeftStick(v),
            _ => v => { if (v == Vector2.Zero) touch!.Lift(0); else touch!.Touch(0, new Vector2(640 + v.X * 400, 360 - v.Y * 250)); },
        };
        int phrases = Arrow.audioParts.Length;
        Assert.Equal(6, phrases);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < phrases; i++)
            {
                Assert.False(GameManager.instance!.CheckFlag(FinalMain.TrumpetFlag) && round == 0);
                Note(p, v => v, push);
            }
            Assert.True(GameManager.instance!.CheckFlag(FinalMain.TrumpetFlag));
            Assert.Equal(0, Arrow.hitCounter);
        }
        Assert.Equal(new[] { Trompete.k_Achievement }, achievements);
        push(Vector2.Zero);
        switch (controls)
        {
            case "keyboard": p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape); break;
            case "pad": p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East); break;
            case "touch": touch!.Touch(0, new Vector2(140, 52)); p.Step(); touch.Lift(0); break;
        }
        Assert.True(p.WaitForScene(Trompete.k_ExitScene, 0.5f));
    }

    // Earlier visits, then the turn interval, and whether the practice sheet shows.
    [Theory]
    [InlineData(0, 0.5f, false)]
    [InlineData(1, 1f, true)]
    [InlineData(2, 2f, true)]
    public void LaterVisitsTurnSlowerAndShowTheSheet(int visits, float interval, bool sheet)
    {
        using var p = Playthrough.Start("Trumpet");
        if (visits > 0)
        {
            GameManager.sceneCounts[Trompete.k_SceneCount] = visits - 1; // the reload itself counts one
            SceneManager.LoadScene("Trumpet");
            p.Step(2);
        }
        Assert.Equal(interval, Arrow.rotationTimer, 3);
        Assert.Equal(sheet, World.FindObject("Rectangle", false) != null);
        float start = Rotation;
        p.Seconds(interval + 0.1f);
        Assert.Equal((start % 360f) + 90f, Rotation, 1);
        Assert.Equal(Trompete.k_ExitScene, GameManager.instance!.GetPreviousScene());
    }

    // On every visit, pass after pass, the arrow shows one direction from entering the band to leaving it, and has
    // shown it for a moment before it enters.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheArrowHoldsItsDirectionAcrossTheBand(int visits)
    {
        using var p = Playthrough.Start("Trumpet");
        if (visits > 0)
        {
            GameManager.sceneCounts[Trompete.k_SceneCount] = visits - 1;
            SceneManager.LoadScene("Trumpet");
            p.Step(2);
        }
        for (int pass = 0; pass < 6; pass++)
        {
            float lastTurn = 0, seconds = 0, shown = Rotation;
            while (!Arrow.isOnTrigger)
            {
                p.Step();
                seconds += Time.DeltaTime;
                if (Rotation != shown) { shown = Rotation; lastTurn = seconds; }
                Assert.True(seconds < 5f, "the arrow never reached the band");
            }
            Assert.True(seconds - lastTurn > 0.05f || lastTurn == 0, $"pass {pass}: turned {seconds - lastTurn:0.00} s before the band");
            float inBand = Rotation;
            while (Arrow.isOnTrigger && !Arrow.isHit)
            {
                Assert.Equal(inBand, Rotation);
                p.Step();
            }
            Assert.True(Arrow.isHit, "the untouched arrow was not answered");
            Assert.True(p.World.RunUntil(() => !Arrow.isHit, 60 * 3));
        }
    }

    [Fact]
    public void TheExitWaitsTwoSeconds()
    {
        using var p = Open();
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        p.Seconds(0.5f);
        Assert.Equal("Trumpet", SceneManager.ActiveSceneName);
        p.Seconds(1.6f);
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        Assert.True(p.WaitForScene(Trompete.k_ExitScene, 0.5f));
    }
}
