/*
 * Drives InputManager with simulated devices in a running world and checks which device mode it
 * picks, which events it raises and which action maps are on. A typical test creates or presses a
 * device, steps a frame so the input is taken in, then reads IsGamepad, the cursor and the event
 * counts. Other tests cover suspending and resuming actions on behalf of a holder, and what is
 * left once a world closes. The manager's state is static, so one world has to be disposed before
 * the next starts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class InputManagerTests
{
    /// <summary>
    /// Counts device events from the moment it is made. It subscribes to static events and does not
    /// unsubscribe, so make a new one for each world, after GameWorld.Start.
    /// </summary>
    sealed class Modes
    {
        public int toPad, toKeys, removed;
        public Modes()
        {
            InputManager.onSwitchedToGamepad += () => toPad++;
            InputManager.onSwitchedToKeyboard += () => toKeys++;
            InputManager.onDeviceRemoved += () => removed++;
        }
    }

    [Fact]
    public void StartsOnTheKeyboardWithThePointerShowingUnlessAPadIsThereBeforeAnythingIsUsed()
    {
        using (var w = GameWorld.Start())
        {
            w.Step();
            Assert.False(InputManager.IsGamepad);
            Assert.True(Cursor.IsDrawn, "the pointer shows from the first frame, with no click");
            // A pad the host finds later, once the keyboard has been used, waits for its own first press.
            var keys = new SimulatedKeyboard();
            // Using a key first is what settles the mode: the pad that appears afterwards does not
            // take over just by being there.
            keys.Press(Key.D);
            w.Step();
            new SimulatedGamepad();
            w.Step();
            Assert.False(InputManager.IsGamepad);
        }
        using var pw = GameWorld.Start();
        // Here nothing has been used before the pad appears, so it is taken up without a press.
        new SimulatedGamepad();
        pw.Step();
        Assert.True(InputManager.IsGamepad);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.IsDrawn);
        Assert.NotNull(InputManager.EventSystem);
        Assert.NotNull(InputManager.InputModule);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    [Fact]
    public void KeysSwitchToKeyboardOnceMouseMovementDoesNotAndAClickDoes()
    {
        using var w = GameWorld.Start();
        var pad = new SimulatedGamepad();
        var modes = new Modes();
        var mouse = new SimulatedMouse();
        var keys = new SimulatedKeyboard();
        w.Step(2);
        mouse.MoveTo(new Vector2(300, 200));
        w.Step();
        mouse.ScrollBy(new Vector2(0, 1));
        w.Step();
        // Moving and scrolling the mouse leave the pad in charge, so a nudged mouse does not end
        // pad play.
        Assert.True(InputManager.IsGamepad);

        keys.Press(Key.D);
        w.Step();
        keys.Release(Key.D);
        keys.Press(Key.A);
        w.Step();
        Assert.False(InputManager.IsGamepad);
        // D and then A are two presses but one switch, because the mode is already keyboard when A
        // arrives.
        Assert.Equal(1, modes.toKeys);
        Assert.Equal(CursorLockMode.Confined, Cursor.LockState);
        Assert.True(Cursor.IsDrawn); // the cursor manager shows it again each frame

        // Back to the pad, then a click.
        pad.Press(GamepadButtons.South);
        w.Step();
        Assert.True(InputManager.IsGamepad);
        pad.Release(GamepadButtons.South);
        w.Step();
        mouse.Press();
        w.Step();
        Assert.False(InputManager.IsGamepad);
        // One switch came from the D key and one from the click; the pad press between them is
        // what made the second possible.
        Assert.Equal(2, modes.toKeys);
    }

    [Fact]
    public void APadPressSwitchesBackHidesAndLocksThePointerAndBlocksTheMenusForOneFrame()
    {
        using var w = GameWorld.Start();
        var modes = new Modes();
        var keys = new SimulatedKeyboard();
        w.Step();
        // Marks the keyboard as used, so the pad created next has to be touched before it can take
        // over.
        keys.Press(Key.Escape);
        w.Step();
        var pad = new SimulatedGamepad();
        Assert.False(InputManager.IsGamepad);
        Assert.True(InputManager.InputModule!.Enabled);

        pad.MoveLeftStick(new Vector2(1, 0));
        w.Step();
        Assert.True(InputManager.IsGamepad);
        Assert.Equal(1, modes.toPad);
        Assert.False(Cursor.IsDrawn);
        // The menu module is off only for the frame of the switch, so the stick push that changed
        // the mode does not also move through a menu.
        Assert.False(InputManager.InputModule.Enabled);
        w.Step();
        Assert.True(InputManager.InputModule.Enabled);
        // A fresh push while already in pad mode raises no second event, so the count stays at 1.
        pad.MoveLeftStick(new Vector2(0, 1));
        w.Step();
        Assert.Equal(1, modes.toPad);
    }

    [Fact]
    public void TouchesNeverSwitchAndUnpluggingAPadRaisesTheRemovedEvent()
    {
        using var w = GameWorld.Start();
        var modes = new Modes();
        var keys = new SimulatedKeyboard();
        var touch = new SimulatedTouchscreen();
        var pad = new SimulatedGamepad();
        keys.Press(Key.D);
        w.Step();
        keys.Release(Key.D);
        touch.Touch(0, new Vector2(100, 100));
        w.Step();
        touch.Lift(0);
        w.Step();
        Assert.False(InputManager.IsGamepad);

        // The pad was not the active device, yet its removal is still reported, and the mode does
        // not change.
        pad.Unplug();
        w.Step();
        Assert.Equal(1, modes.removed);
        Assert.False(InputManager.IsGamepad);
    }

    [Fact]
    public void LoadingASavedGameEnablesTheDefaultMapAgain()
    {
        using var w = GameWorld.Start("Kitchen");
        InputManager.DisableAllActions();
        Assert.False(InputManager.DefaultActions.enabled);
        // LoadSaveGame turns the default map on within the call itself; no frame is stepped before
        // the checks.
        GameManager.instance!.LoadSaveGame(new SaveData { sceneName = "Hall" });
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    [Fact]
    public void OverlappingHoldsGiveBackWhatWasOnWhenTheFirstBeganOnceTheLastLetsGo()
    {
        using var w = GameWorld.Start();
        var room = new GameObject("RoomFade").AddComponent<Marker>();
        var door = new GameObject("Door").AddComponent<Marker>();
        InputManager.SuspendActions(room);
        InputManager.SuspendActions(door);
        // The door still holds, so the actions stay off. Its own release is the last one and
        // restores the state from before the room's hold: default map on, minigame map off.
        InputManager.ResumeActions(room);
        Assert.False(InputManager.DefaultActions.enabled);
        InputManager.ResumeActions(door);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);

        // A holder that goes with its scene lets go on arrival; letting go twice changes nothing.
        InputManager.SuspendActions(door);
        SceneManager.LoadScene("Hall");
        w.Step();
        // The door was destroyed without calling ResumeActions, so its hold must go with it, or
        // the actions would stay off in the new scene.
        Assert.True(door.IsDestroyed);
        Assert.False(InputManager.IsSuspended);
        Assert.True(InputManager.DefaultActions.enabled);
        // Turns the maps off by another route, so that a resume from a holder that no longer holds
        // anything would show if it wrongly turned them back on.
        InputManager.DisableAllActions();
        InputManager.ResumeActions(door);
        Assert.False(InputManager.DefaultActions.enabled);
    }

    sealed class Marker : Component { }

    [Fact]
    public void AWorldThatHasEndedLeavesNoManagerToAnswerForIt()
    {
        using (var w = GameWorld.Start())
        {
            // Puts this world in pad mode, so there is a mode that could leak into what follows.
            new SimulatedGamepad();
            Assert.True(InputManager.IsGamepad);
        }
        // The next world must not hear the last one's device mode.
        Assert.Null(InputManager.instance);
        // With no manager left, IsGamepad answers false instead of throwing.
        Assert.False(InputManager.IsGamepad);
        Assert.Null(InputManager.PlayerControls);
    }
}
