/*
 * Checks how binding definitions turn into controls and values: composites, processors, wildcard
 * and usage paths, group masks and device filters. Most tests describe a map in JSON, enable the
 * action, feed simulated devices, step once and read the value. Presses fed before the same step
 * are seen together, and the key combinations rely on that. Masks and device filters are set on
 * the asset after enabling and must take effect on actions that are already running.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection("Engine")]
public class BindingTests : InputFixture
{
    /// <summary>
    /// Two perpendicular keys give (1, 1), whose length is the square root of 2, so each part
    /// becomes 1/1.41421 = 0.70711. Opposite keys cancel to zero, which must stay zero and not turn
    /// into NaN through a division by its length.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("W D", 0.70710677f, 0.70710677f)]
    [InlineData("W S", 0f, 0f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("S A", -0.70710677f, -0.70710677f)]
    public void Vector_composite_normalises_digital_parts(string keys, float x, float y)
    {
        var a = OneMap("""{ "name": "Move", "type": "Value" }""", """
            { "action": "Move", "composite": "2DVector", "name": "WASD", "parts": [
              { "name": "up", "path": "<Keyboard>/w" }, { "name": "down", "path": "<Keyboard>/s" },
              { "name": "left", "path": "<Keyboard>/a" }, { "name": "right", "path": "<Keyboard>/d" } ] }
            """).FindAction("Move")!;
        a.Enable();
        // The key list is split at spaces and parsed by enum name, so the inline data must match
        // the names in Key exactly.
        foreach (var k in keys.Split(' ')) Keys.Press(Enum.Parse<Key>(k));
        Step();
        var v = a.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    [Fact]
    public void A_part_bound_twice_takes_either_key()
    {
        var a = OneMap("""{ "name": "Nav", "type": "PassThrough" }""", """
            { "action": "Nav", "composite": "2DVector", "name": "Keys", "parts": [
              { "name": "up", "path": "<Keyboard>/w" }, { "name": "up", "path": "<Keyboard>/upArrow" } ] }
            """).FindAction("Nav")!;
        a.Enable();
        Keys.Press(Key.UpArrow); Step();
        Assert.Equal(new Vector2(0, 1), a.ReadValue<Vector2>());
        // The keys change over within one step: W takes over as the arrow is let go, and the
        // direction must hold.
        Keys.Press(Key.W); Keys.Release(Key.UpArrow); Step();
        Assert.Equal(new Vector2(0, 1), a.ReadValue<Vector2>());
    }

    /// <summary>
    /// The rows fit a straight ramp that leaves 0 at 0.125 and reaches 1 at 0.925: 0.525 gives
    /// (0.525 - 0.125) / 0.8 = 0.5. Beyond the upper end the result stays at 1, and negative input
    /// mirrors this with its sign kept.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.95f, 1f)]
    [InlineData(-0.525f, -0.5f)]
    [InlineData(-1f, -1f)]
    public void Axis_composite_on_stick_directions_through_the_default_dead_zone(float stickX, float expected)
    {
        var a = OneMap("""{ "name": "Turn", "type": "Button" }""", """
            { "action": "Turn", "composite": "1DAxis", "name": "Stick", "processors": "AxisDeadzone", "parts": [
              { "name": "negative", "path": "<Gamepad>/leftStick/left" }, { "name": "positive", "path": "<Gamepad>/leftStick/right" } ] }
            """).FindAction("Turn")!;
        a.Enable();
        // The stick's left and right are separate controls that feed the two parts, so a negative
        // X reaches the action through the "negative" part.
        Pad.MoveLeftStick(new Vector2(stickX, 0)); Step();
        Assert.Equal(expected, a.ReadValue<float>(), 5);
    }

    [Theory]
    [InlineData("A", -1f)]
    [InlineData("D", 1f)]
    [InlineData("A D", 0f)]
    public void Axis_composite_keys(string keys, float expected)
    {
        var a = OneMap("""{ "name": "Turn", "type": "Button" }""", """
            { "action": "Turn", "composite": "1DAxis", "name": "Keys", "parts": [
              { "name": "negative", "path": "<Keyboard>/a" }, { "name": "positive", "path": "<Keyboard>/d" } ] }
            """).FindAction("Turn")!;
        a.Enable();
        // NaN equals none of the expected numbers, so the check below fails if the action never
        // performs.
        float performed = float.NaN;
        a.Performed += c => performed = c.ReadValue<float>();
        foreach (var k in keys.Split(' ')) Keys.Press(Enum.Parse<Key>(k));
        Step();
        Assert.Equal(expected, a.ReadValue<float>());
        // With both keys down the axis is 0 and nothing is claimed about a perform; only the
        // polled value is checked.
        if (expected != 0) Assert.Equal(expected, performed);
    }

    [Fact]
    public void Usage_and_wildcard_paths_reach_every_matching_control()
    {
        var touch = new SimulatedTouchscreen();
        var asset = OneMap("""{ "name": "Submit", "type": "Button" }, { "name": "Tap", "type": "PassThrough" }""", """
            { "action": "Submit", "path": "*/{Submit}" },
            { "action": "Tap", "path": "<Touchscreen>/touch*/press" }
            """);
        var submit = asset.FindAction("Submit")!;
        var tap = asset.FindAction("Tap")!;
        // The usage path has no device name and picks up one control from the keyboard and one
        // from the pad; the order of the list is checked too.
        Assert.Equal(new[] { "/Keyboard/enter", "/Gamepad/buttonSouth" }, submit.Controls.Select(c => c.Path));
        // The wildcard must expand to one press control for each touch slot.
        Assert.Equal(Touchscreen.MaxTouches, tap.Controls.Count);
        asset.Enable();
        touch.Touch(3, new Vector2(10, 20)); Step();
        // The active control is that of slot 3 itself, not a control for the screen as a whole.
        Assert.Same(touch.Touches[3].Press, tap.ActiveControl);
        Pad.Press(GamepadButtons.South); Step();
        Assert.True(submit.WasPressedThisFrame());
    }

    [Fact]
    public void Binding_mask_keeps_only_the_scheme_bindings()
    {
        var asset = Load("""
            { "name": "UI", "controlSchemes": [
                { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [ { "path": "<Keyboard>" }, { "path": "<Mouse>" } ] },
                { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "path": "<Gamepad>" } ] } ],
              "maps": [ { "name": "UI", "actions": [ { "name": "Submit", "type": "Button" } ], "bindings": [
                { "action": "Submit", "path": "<Keyboard>/enter", "groups": "Keyboard&Mouse" },
                { "action": "Submit", "path": "<Gamepad>/buttonSouth", "groups": "Gamepad" } ] } ] }
            """);
        var submit = asset.FindAction("UI/Submit")!;
        asset.Enable();
        // Set after Enable, so the bindings of a running action must be narrowed: the Enter key
        // goes dead and the pad button still works.
        asset.BindingMask = InputBinding.MaskByGroup("Gamepad");
        Keys.Press(Key.Enter); Step();
        Assert.False(submit.IsPressed());
        Pad.Press(GamepadButtons.South); Step();
        Assert.True(submit.IsPressed());

        Assert.Equal(1, asset.FindControlSchemeIndex("Gamepad"));
        // The scheme names a keyboard and a mouse, and both are among the connected devices.
        Assert.True(asset.ControlSchemes[0].SupportsDevices(InputSystem.Devices));
        // The result is the index of the binding, here 1 for the second in the list, and the
        // action it belongs to comes back through the out parameter.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out var found));
        Assert.Same(submit, found);
        // Without a match the index is -1 and the out parameter is overwritten with null, so the
        // earlier action does not linger.
        Assert.Equal(-1, asset.FindBinding(new InputBinding { Path = "<Mouse>/leftButton" }, out found));
        Assert.Null(found);
    }

    [Fact]
    public void Device_filter_limits_an_asset_to_one_pad()
    {
        var second = new SimulatedGamepad(1);
        var a = OneMap("""{ "name": "Jump", "type": "Button" }""", """{ "action": "Jump", "path": "<Gamepad>/buttonSouth" }""").FindAction("Jump")!;
        a.Enable();
        second.Press(GamepadButtons.South); Step();
        // With no filter either pad can drive the action, which shows that the later refusal comes
        // from the filter alone.
        Assert.True(a.IsPressed());
        // The release gets its own step so that the action is at rest before the filter is set.
        second.Release(GamepadButtons.South); Step();
        a.Map.Asset!.Devices = new InputDevice[] { Pad };
        second.Press(GamepadButtons.South); Step();
        Assert.False(a.IsPressed());
    }
}
