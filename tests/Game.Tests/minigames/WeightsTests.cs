/*
 * Plays the weights scene through simulated input and checks how the character tires, freezes and
 * later lifts without tiring. Open starts the scene with a chosen number of earlier visits, and
 * the lift helpers then step frames until a lift is over, since a lift begun during another is
 * ignored. Results are read from the live Halteres component and its animator. The visit count
 * sits in GameManager.sceneCounts, so it has to be set before the scene is loaded again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>
/// World, GameManager and ManagerLinks are static, so these tests share one xUnit collection, whose
/// tests run one after another.
/// </summary>
[Collection("Engine")]
public class WeightsTests
{
    /// <summary>
    /// Looked up again on each use, because the reload in Open replaces the component.
    /// </summary>
    static Halteres Weights => World.FindObjectOfType<Halteres>()!;
    static Animator Anim => Weights.animator!;

    /// <summary>Opens the weights after this many earlier visits.</summary>
    static Playthrough Open(int visits)
    {
        var p = Playthrough.Start("Weights");
        // For visits = 3 the count is set to 2 and the reload raises it to 3; for 0 the first load
        // stands as it is.
        if (visits > 0)
        {
            GameManager.sceneCounts[Halteres.k_SceneCount] = visits - 1; // leaving for the reload counts one more
            SceneManager.LoadScene("Weights");
            p.Step(2);
        }
        p.Seconds(0.1f);
        return p;
    }

    static void LiftAndRest(Playthrough p, Key key)
    {
        p.Keys.Press(key); p.Step(); p.Keys.Release(key);
        p.Seconds(2.2f); // long enough for a lift at half speed to come back to rest
    }

    // Lifts made, then the animation's speed: plain until the ninth, 5% slower each lift, frozen at the twentieth.
    [Theory]
    [InlineData(8, 1f)]
    [InlineData(9, 0.55f)]
    [InlineData(12, 0.4f)]
    public void AnEarlyVisitTiresFromTheNinthLift(int lifts, float speed)
    {
        using var p = Open(0);
        for (int i = 0; i < lifts; i++) LiftAndWait(p, i % 2 == 0 ? -1 : 1);
        Assert.Equal(lifts, Weights.counter);
        // From the ninth lift the speed is 1 - 0.05 x lifts: 9 lifts give 0.55 and 12 give 0.40.
        Assert.Equal(speed, Anim.Speed, 3);
    }

    /// <summary>Lifts and waits until the character is back at rest (or frozen).</summary>
    static void LiftAndWait(Playthrough p, int side)
    {
        Weights.Lift(side);
        // Frames pass before polling, or isIdle could still be true from before the lift. A frozen
        // lift does not return to idle, hence the second condition; the limit is 1800 frames.
        p.Step(2);
        p.World.RunUntil(() => Weights.isIdle || Anim.Speed == 0f, 60 * 30);
    }

    [Fact]
    public void TheTwentiethLiftFreezesTheCharacterAndOnlyTheExitIsLeft()
    {
        using var p = Open(0);
        for (int i = 0; i < 20; i++) LiftAndWait(p, 1);
        // Three more seconds show that the frozen lift does not recover.
        p.Seconds(3f);
        Assert.Equal(0f, Anim.Speed);
        Assert.False(Weights.isIdle);
        // E starts a lift in other states; here the count has to stay at 20.
        p.Keys.Press(Key.E); p.Step(); p.Keys.Release(Key.E); p.Step();
        Assert.Equal(20, Weights.counter);
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        Assert.True(p.WaitForScene(Halteres.k_ExitScene, 0.5f));
    }

    [Fact]
    public void ALiftDuringALiftIsIgnoredButTheSameSideTwiceIsTaken()
    {
        using var p = Open(0);
        LiftAndRest(p, Key.Q);
        p.Keys.Press(Key.E); p.Step(); p.Keys.Release(Key.E); p.Step(3);
        p.Keys.Press(Key.Q); p.Step(); p.Keys.Release(Key.Q); // mid-lift
        p.Seconds(2f);
        LiftAndRest(p, Key.E);
        // The first Q and both E presses count; the Q pressed four frames into the E lift does
        // not.
        Assert.Equal(3, Weights.counter);
    }

    // Earlier visits, then: strong animation set and speed after many lifts, and whether the achievement is asked for.
    [Theory]
    [InlineData(1, false, 0.4f, false)]
    [InlineData(2, false, 0.4f, true)]
    [InlineData(3, true, 2f, true)]
    [InlineData(7, true, 2f, true)]
    public void LaterVisitsUnlockTheAchievementThenPlayStrongWithoutTiring(int visits, bool strong, float speed, bool achievement)
    {
        var asked = new List<string>();
        using var p = Playthrough.Start("Weights");
        // Registered after the first load and before the reload, so that first visit's requests
        // are not recorded. Answering false keeps the achievement open, and even at seven visits
        // it must be requested exactly once.
        ManagerLinks.IsAchievementComplete.Register(_ => false);
        ManagerLinks.CompleteAchievement.Register(asked.Add);
        GameManager.sceneCounts[Halteres.k_SceneCount] = visits - 1;
        SceneManager.LoadScene("Weights");
        p.Step(2);
        // Twelve lifts slow a tiring visit to 0.4, so a speed still at 2 shows that the strong set
        // does not tire.
        for (int i = 0; i < 12; i++) LiftAndWait(p, 1);
        Assert.Equal(strong, Weights.isStrong);
        Assert.Equal(speed, Anim.Speed, 3);
        Assert.Equal(achievement ? new[] { Halteres.k_Achievement } : [], asked);
        if (strong) Assert.EndsWith("_Bomba", Anim.GetCurrentClipName(0));
    }

    // One kind of control each: left then right, then out.
    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    [InlineData("touch")]
    public void EachKindOfControlLiftsBothSidesAndLeaves(string controls)
    {
        using var p = Open(0);
        var touch = controls == "touch" ? new SimulatedTouchscreen() : null;
        var left = World.FindObject("SetaEsquerda", false)!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var right = World.FindObject("SetaDireita", false)!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        foreach (var side in new[] { -1, 1 })
        {
            switch (controls)
            {
                case "keyboard": var k = side < 0 ? Key.A : Key.D; p.Keys.Press(k); p.Step(); p.Keys.Release(k); break;
                case "pad": var b = side < 0 ? GamepadButtons.LeftShoulder : GamepadButtons.RightShoulder; p.Pad.Press(b); p.Step(); p.Pad.Release(b); break;
                case "touch": touch!.Touch(0, new Vector2(side < 0 ? 300 : 980, 400)); p.Step(); touch.Lift(0); break;
            }
            // The control is already released here; the clip is read early, while the lift is
            // still playing.
            p.Step(2);
            Assert.Equal(side < 0 ? "HalteresLeft" : "HalteresRight", Anim.GetCurrentClipName(0));
            p.Seconds(1f);
            Assert.Equal(side < 0 ? (0f, 1f) : (1f, 0f), (left.Color.A, right.Color.A)); // the hint points at the other side
        }
        p.Seconds(1f);
        switch (controls)
        {
            case "keyboard": p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape); break;
            case "pad": p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East); break;
            case "touch": touch!.Touch(0, new Vector2(140, 52)); p.Step(); touch.Lift(0); break;
        }
        Assert.True(p.WaitForScene(Halteres.k_ExitScene, 0.5f));
        // Open(0) sets no earlier visits, and leaving the scene counts this one.
        Assert.Equal(1, GameManager.sceneCounts[Halteres.k_SceneCount]);
    }
}
