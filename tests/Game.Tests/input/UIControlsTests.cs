/*
 * Feeds simulated keyboard, mouse, pad and touch input to the UI actions and checks what they
 * report. The constructor makes a fresh UIControls for the running test, since xUnit builds a new
 * instance per test. The input tests enable the UI map first, then press or move a device and call
 * Step, because the actions are read after a step has processed the input. The first test sends no
 * input and looks at the control schemes alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests.input;

[Collection("Engine")]
public class UIControlsTests : ControlsFixture
{
    readonly UIControls controls;

    /// <summary>
    /// The assignment has to stay in the constructor body: a field initializer would run before the
    /// base constructor.
    /// </summary>
    public UIControlsTests() => controls = new UIControls();  // after the fixture's reset

    [Fact]
    public void Schemes_are_looked_up_once_and_cached()
    {
        Assert.Equal(0, Log.Count(LogLevel.Error));
        // -1 means not looked up yet; the first read of GamepadScheme below replaces it with the
        // index found, 1.
        Assert.Equal(-1, controls.m_GamepadSchemeIndex);
        Assert.Equal("Gamepad", controls.GamepadScheme.Name);
        Assert.Equal(1, controls.m_GamepadSchemeIndex);
        controls.m_GamepadSchemeIndex = 4;  // a second ask must use the cache, not the name
        Assert.Equal("XR", controls.GamepadScheme.Name);
        Assert.Equal(new[] { "Keyboard&Mouse", "Touch", "Joystick" },
            new[] { controls.KeyboardMouseScheme.Name, controls.TouchScheme.Name, controls.JoystickScheme.Name });
        Assert.Equal(new[] { "<Keyboard>", "<Mouse>" }, controls.KeyboardMouseScheme.DeviceRequirements.Select(d => d.ControlPath));
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.UpArrow, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.LeftArrow, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.DownArrow, 0f, -1f)]
    [InlineData(Key.RightArrow, 1f, 0f)]
    public void Navigate_takes_either_key_of_a_direction(Key key, float x, float y)
    {
        controls.UI.Enable();
        Keys.Press(key); Step();
        Assert.Equal(new Vector2(x, y), controls.UI.Navigate.ReadValue<Vector2>());
    }

    [Fact]
    public void Clicks_are_buttons_and_pointer_moves_are_not()
    {
        controls.UI.Enable();
        var seen = new List<string>();
        // ActionPerformed alone is recorded, so started and canceled changes don't add entries to
        // the list.
        InputSystem.ActionChange += (o, change) =>
        {
            if (change == InputActionChange.ActionPerformed && o is InputAction a)
                seen.Add($"{a.Name}:{a.ActiveControl?.Device.Layout}:{a.ActiveControl?.IsButton}");
        };
        Mouse.MoveTo(new Vector2(5, 5)); Step();
        Mouse.Press(); Step();
        Mouse.ScrollBy(new Vector2(0, 120)); Step();
        Assert.Equal(new[] { "Point:Mouse:False", "Click:Mouse:True", "ScrollWheel:Mouse:False" }, seen);
    }

    [Fact]
    public void Submit_and_cancel_come_from_keys_and_pad_and_a_scheme_mask_narrows_them()
    {
        controls.UI.Enable();
        Keys.Press(Key.Enter); Pad.Press(GamepadButtons.East); Step();
        Assert.True(controls.UI.Submit.WasPressedThisFrame() && controls.UI.Cancel.WasPressedThisFrame());
        // Releasing and stepping first makes the next Enter a new press under the mask, not one
        // left over from above.
        Keys.ReleaseAll(); Pad.ReleaseAll(); Step();

        controls.bindingMask = InputBinding.MaskByGroup(controls.GamepadScheme.BindingGroup);
        Keys.Press(Key.Enter, Key.W); Mouse.Press(); Step();
        Assert.True(controls.UI.Submit.IsPressed());    // submit belongs to every scheme
        Assert.False(controls.UI.Click.IsPressed());
        Assert.Equal(Vector2.Zero, controls.UI.Navigate.ReadValue<Vector2>());
        // The mask dropped W, yet the stick still gets through; its 0.9 is read as a full 1.
        Pad.MoveLeftStick(new Vector2(0, 0.9f)); Step();
        Assert.Equal(new Vector2(0, 1), controls.UI.Navigate.ReadValue<Vector2>());
    }

    [Fact]
    public void A_touch_points_and_clicks()
    {
        var touch = new SimulatedTouchscreen();
        controls.UI.Enable();
        touch.Touch(2, new Vector2(40, 50)); Step();
        Assert.Equal(new Vector2(40, 50), controls.UI.Point.ReadValue<Vector2>());
        Assert.True(controls.UI.Click.IsPressed());
        // The same finger drives both actions, and the active control proves that the click did
        // not come from the mouse.
        Assert.Same(touch, controls.UI.Click.ActiveControl!.Device);
    }
}
