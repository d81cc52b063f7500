/*
 * Tests doors and scenery in the "Doors" scene by sending its Walker body to fixed spots. A
 * passive door to the hall is at (6, 0), a door that waits for a press at (-6, 0), a locked one at
 * (0, 6), one to a missing scene at (-6, -6) and a bench at (0, -6), while (0, 0) touches none of
 * them. Waits of 1.1 s or more outlast a door's fade, so a departure has happened by then if it is
 * going to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class DoorTests
{
    static Rigidbody2D Walker => GameObject.Find("Walker")!.GetComponent<Rigidbody2D>()!;
    /// <summary>
    /// MovePosition is carried out by the physics, so a few frames must pass for the body to arrive
    /// and the touch to be noticed. Walker is looked up anew on each use and must exist in the
    /// current scene.
    /// </summary>
    static void WalkTo(TestSupport.TestWorld w, float x, float y) { Walker.MovePosition(new Vector2(x, y)); w.Step(3); }

    [Fact]
    public void APassiveDoorLeavesOnTouchAfterItsFadeAndOnlyOnce()
    {
        using var w = GameWorld.Start("Doors");
        WalkTo(w, 6, 0);
        var door = GameObject.Find("ToHall")!.GetComponent<SceneHandler>()!;
        Assert.True(door.IsLeaving);
        Assert.Equal("Doors", SceneManager.ActiveSceneName);
        WalkTo(w, 0, 0);
        WalkTo(w, 6, 0); // in again while leaving: still one departure
        w.StepSeconds(1.1f);
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
        Assert.Equal("doors", GameManager.instance!.GetPreviousScene());
        // Scene names are kept in lower case here. A second departure from the repeated touch
        // would make this count 2.
        Assert.Equal(1, GameManager.sceneCounts["doors"]);
    }

    [Fact]
    public void ADoorHoldsInputOffThroughItsFadeAndGivesBackTheSameMapsOnArrival()
    {
        using var w = GameWorld.Start("Doors");
        Assert.True(InputManager.DefaultActions.enabled);
        WalkTo(w, 6, 0);
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
        w.StepSeconds(1.1f);
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
        Assert.True(InputManager.DefaultActions.enabled);
        // The minigame map was off before the door and must still be off: switching every map on
        // at arrival would fail here.
        Assert.False(InputManager.MinigameActions.enabled);
    }

    [Fact]
    public void ADoorToASceneThatDoesNotExistStaysShutAndTheGameStaysPlayable()
    {
        using var w = GameWorld.Start("Doors");
        WalkTo(w, -6, -6);
        var door = GameObject.Find("ToNowhere")!.GetComponent<SceneHandler>()!;
        Assert.False(door.IsLeaving);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.True(Log.Contains("'Nowhere', which is not a scene", LogLevel.Error));
        w.StepSeconds(1.5f);
        Assert.Equal("Doors", SceneManager.ActiveSceneName);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(Log.Contains("Scene 'Nowhere' not found"));
    }

    [Fact]
    public void AnActiveDoorWaitsForAPressInsideAndALockedDoorNeverOpens()
    {
        using var w = GameWorld.Start("Doors");
        var keys = new SimulatedKeyboard();
        // Pressed away from any door: the press must not be remembered and open the door when the
        // walker gets there.
        keys.Press(Key.Space);
        w.Step();
        keys.Release(Key.Space);
        WalkTo(w, -6, 0);
        Assert.Equal("Doors", SceneManager.ActiveSceneName);

        WalkTo(w, 0, 6);
        keys.Press(Key.Space);
        w.Step();
        keys.Release(Key.Space);
        w.StepSeconds(1.5f);
        Assert.Equal("Doors", SceneManager.ActiveSceneName);

        WalkTo(w, -6, 0);
        keys.Press(Key.Space);
        w.Step(); // fadeOut off: the load is asked for in this frame and happens at its end
        Assert.Equal("Bathroom", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void SceneryReactsToAnyBodyOnTouchOrToThePressWhenActive()
    {
        using var w = GameWorld.Start("Doors");
        if (EffectsManager.instance == null) new GameObject("EffectsManager").AddComponent<EffectsManager>(); // the fixture has no template for it
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        var keys = new SimulatedKeyboard();
        // The second frame lets the key be seen as up, so that the next call counts as a new
        // press.
        void Press() { keys.Press(Key.Space); w.Step(); keys.Release(Key.Space); w.Step(); }

        WalkTo(w, 0, -6);
        Assert.Equal(new[] { EffectName.thump }, played); // passive scenery reacts to the touch itself
        Press();
        Assert.Single(played);

        var bench = GameObject.Find("Bench")!.GetComponent<Scenery>()!;
        bench.activeInteraction = true;
        // The bench was switched to active with the walker still touching it, so the walker leaves
        // and comes back to make a fresh touch.
        WalkTo(w, 0, 0);
        Press(); // outside: nothing to press
        WalkTo(w, 0, -6);
        Assert.Single(played); // an active one waits for the press
        Press();
        Assert.Equal(new[] { EffectName.thump, EffectName.thump }, played);
        WalkTo(w, 0, 0);
        Press();
        // Still two: leaving the bench ends its claim on the press.
        Assert.Equal(2, played.Count);
        Assert.False(Log.Contains("Scenery", LogLevel.Error));
    }
}
