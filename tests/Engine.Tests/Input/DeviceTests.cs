/*
 * Drives simulated devices and checks what controls, actions and system events report. Input fed
 * to a device becomes visible only at the next Step, so each test feeds, steps and then reads, and
 * the WasPressedThisFrame kind of query compares that frame with the one before. The later tests
 * cover the window adapter, the cursor's change event and presses shorter than a frame. Pad, Keys
 * and Mouse come from the fixture's base; other devices are made where they are needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection("Engine")]
public class DeviceTests : InputFixture
{
    [Fact]
    public void Plugging_and_unplugging_raise_the_device_change()
    {
        var changes = new List<(InputDevice, InputDeviceChange)>();
        InputSystem.DeviceChange += (d, c) => changes.Add((d, c));
        // Creating the pad already plugs it in: the expected list starts with Added although Plug
        // is not called.
        var pad = new SimulatedGamepad(1);
        pad.Unplug();
        pad.Unplug();  // twice is once
        Assert.Equal(new[] { (pad as InputDevice, InputDeviceChange.Added), (pad, InputDeviceChange.Removed) }, changes);
        Assert.DoesNotContain(pad, InputSystem.Devices);
        // The fixture's own pad is current again once the second one has gone.
        Assert.Same(Pad, Gamepad.Current);
    }

    [Fact]
    public void Unplugging_the_pad_that_holds_an_action_cancels_it_and_replugging_binds_again()
    {
        var a = OneMap("""{ "name": "Jump", "type": "Button" }""", """{ "action": "Jump", "path": "<Gamepad>/buttonSouth" }""").FindAction("Jump")!;
        a.Enable();
        var log = Record(a);
        Pad.Press(GamepadButtons.South); Step();
        // South is still down when the pad goes, so Canceled comes from the unplugging and not
        // from a release.
        Pad.Unplug(); Step();
        Assert.Equal(new[] { "Started", "Performed", "Canceled" }, log);
        Pad.Plug();
        // The action is not enabled again in between: an enabled action picks up the returning pad
        // by itself.
        Pad.Press(GamepadButtons.South); Step();
        Assert.True(a.WasPressedThisFrame());
    }

    [Fact]
    public void Action_change_tells_which_action_was_performed_by_which_device()
    {
        var asset = OneMap("""{ "name": "Jump", "type": "Button" }, { "name": "Point", "type": "PassThrough" }""",
            """
            { "action": "Jump", "path": "<Keyboard>/space" }, { "action": "Jump", "path": "<Gamepad>/buttonSouth" },
            { "action": "Point", "path": "<Mouse>/position" }
            """);
        asset.Enable();
        var seen = new List<string>();
        InputSystem.ActionChange += (o, change) =>
        {
            // The event passes a plain object and reports other changes too, so both are checked.
            // ActiveControl is read inside the handler, while it still names the control that
            // caused this perform.
            if (change == InputActionChange.ActionPerformed && o is InputAction a)
                seen.Add($"{a.Name}/{a.ActiveControl!.Device.Layout}/{a.ActiveControl.IsButton}");
        };
        Pad.Press(GamepadButtons.South); Step();
        Keys.Press(Key.Space); Step();   // still held by the pad: no new perform
        // Both controls must be up before the action can start again; the next press of space is
        // then the second Jump in the list.
        Pad.Release(GamepadButtons.South); Keys.Release(Key.Space); Step();
        Keys.Press(Key.Space); Step();
        Mouse.MoveTo(new Vector2(3, 4)); Step();
        Assert.Equal(new[] { "Jump/Gamepad/True", "Jump/Keyboard/True", "Point/Mouse/False" }, seen);
    }

    [Fact]
    public void Control_queries_see_this_frame_against_the_last()
    {
        Pad.MoveLeftStick(new Vector2(-0.8f, 0.6f));
        Assert.Equal(Vector2.Zero, Pad.LeftStick.ReadVector2());  // fed state shows at the next update
        Step();
        // Left and Right split the x axis into two values that are not negative: x = -0.8 reads as
        // 0.8 on Left and 0 on Right.
        Assert.Equal(0.8f, Pad.LeftStick.Left.ReadFloat(), 5);
        Assert.Equal(0f, Pad.LeftStick.Right.ReadFloat());
        Assert.Equal(0.6f, Pad["leftStick/y"]!.ReadFloat(), 5);
        Assert.True(Pad.LeftStick.Left.WasPressedThisFrame);

        Pad.Press(GamepadButtons.DpadUp | GamepadButtons.DpadRight); Step();
        // Two directions at once give a vector of length one, about (0.71, 0.71) and not (1, 1).
        Assert.Equal(Vector2.Normalize(Vector2.One), Pad.Dpad.ReadVector2());

        // Moves within one frame add up: to (10, 10), then by (5, 0), ends at (15, 10). The delta
        // is the whole way from the starting point (0, 0), not just the last move.
        Mouse.MoveTo(new Vector2(10, 10)); Mouse.MoveBy(new Vector2(5, 0)); Mouse.ScrollBy(new Vector2(0, 120)); Step();
        Assert.Equal(new Vector2(15, 10), Mouse.Position.ReadVector2());
        Assert.Equal(new Vector2(15, 10), Mouse.Delta.ReadVector2());
        Assert.Equal(new Vector2(0, 120), Mouse.Scroll.ReadVector2());
        // A frame without input clears the delta and the scroll, which belong to one frame, while
        // the position stays.
        Step();
        Assert.Equal(Vector2.Zero, Mouse.Delta.ReadVector2());
        Assert.Equal(Vector2.Zero, Mouse.Scroll.ReadVector2());
        Assert.Equal(new Vector2(15, 10), Mouse.Position.ReadVector2());
    }

    [Fact]
    public void Touches_and_joystick_report_their_controls()
    {
        var touch = new SimulatedTouchscreen();
        var stick = new SimulatedJoystick();
        touch.Touch(0, new Vector2(1, 2)); stick.MoveStick(new Vector2(0, 1)); stick.Press(1); Step();
        // The finger goes from (1, 2) to (4, 6), so its delta is (3, 4). The stick and its button
        // are not fed again and stay as they were.
        touch.Move(0, new Vector2(4, 6)); Step();
        Assert.True(touch.Touches[0].Press.IsPressed);
        Assert.Equal(new Vector2(4, 6), touch.Touches[0].Position.ReadVector2());
        Assert.Equal(new Vector2(3, 4), touch.Touches[0].Delta.ReadVector2());
        Assert.Equal(new Vector2(4, 6), touch.Position.ReadVector2());
        Assert.True(stick.Trigger.IsPressed && stick.Stick.Up.IsPressed);
        touch.Lift(0); Step();
        Assert.True(touch.Press.WasReleasedThisFrame);
    }

    [Fact]
    public void The_adapter_does_nothing_without_a_window()
    {
        // Devices may be present already, so the count is compared with this one and not with
        // zero.
        var before = InputSystem.Devices.Count;
        var adapter = new MonoGameDevices();
        adapter.Poll();
        Step();
        Assert.Equal(before, InputSystem.Devices.Count);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        adapter.Dispose();
    }

    [Fact]
    public void Cursor_state_changes_are_announced_once()
    {
        int changes = 0;
        Cursor.Changed += () => changes++;
        Cursor.Visible = true;  // already
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        var picture = new object();
        // The third and last change counted, after the lock and the hiding. Setting the same
        // picture again is not announced.
        Cursor.SetPicture(picture, Vector2.Zero);
        Cursor.SetPicture(picture, Vector2.Zero);
        Assert.Equal(3, changes);
        Assert.False(Cursor.IsDrawn);
        Cursor.Visible = true;
        Assert.False(Cursor.IsDrawn);  // locked pointers are never drawn
        // Confined still draws the pointer; of the lock states used here, only Locked hides it.
        Cursor.LockState = CursorLockMode.Confined;
        Assert.True(Cursor.IsDrawn);
        Assert.Same(picture, Cursor.Picture);
    }

    // A press and release that both land between two frames, as a quick click or tap can: the frame sees it down,
    // the next one up, so a button action hears one whole press.
    [Fact]
    public void A_click_or_a_tap_shorter_than_a_frame_is_down_for_one_frame_then_up()
    {
        var asset = OneMap("""{ "name": "Click", "type": "Button" }, { "name": "Tap", "type": "Button" }""",
            """{ "action": "Click", "path": "<Mouse>/leftButton" }, { "action": "Tap", "path": "<Keyboard>/space" }""");
        var click = asset.FindAction("Click")!;
        var tap = asset.FindAction("Tap")!;
        asset.Enable();
        Step();
        // Both halves are fed before the Step. If only the final state were kept, the button would
        // read as up and the click would be lost.
        Mouse.Press(); Mouse.Release();
        Keys.Press(Key.Space); Keys.Release(Key.Space);
        Step();
        Assert.True(click.WasPressedThisFrame() && tap.WasPressedThisFrame());
        Step();
        Assert.True(click.WasReleasedThisFrame() && tap.WasReleasedThisFrame());
        Step();
        Assert.False(click.IsPressed() || tap.IsPressed());

        // A button held across frames is unchanged by it.
        Mouse.Press(); Step(); Step();
        Assert.True(click.IsPressed());
        Mouse.Release(); Step();
        Assert.True(click.WasReleasedThisFrame());
    }
}
