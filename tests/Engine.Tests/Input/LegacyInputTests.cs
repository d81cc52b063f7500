/*
 * Drives the polled LegacyInput calls with simulated keys and pad controls and checks what they
 * report frame by frame. A test changes a device inherited from InputFixture, calls Step to run
 * the frame that takes the change in, and then asserts. Axis tests load their JSON first, because
 * GetAxis looks names up in what LoadAxesJson kept. Problems are observed through the static Log
 * instead of exceptions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>
/// LegacyInput and Log are static, so the shared collection matters: xUnit does not run tests of
/// one collection in parallel.
/// </summary>
[Collection("Engine")]
public class LegacyInputTests : InputFixture
{
    [Theory]
    [InlineData("h", Key.H)]
    [InlineData("space", Key.Space)]
    [InlineData("escape", Key.Escape)]
    [InlineData("return", Key.Enter)]
    [InlineData("backspace", Key.Backspace)]
    [InlineData("up", Key.UpArrow)]
    [InlineData("1", Key.Digit1)]
    [InlineData("0", Key.Digit0)]
    [InlineData("[1]", Key.Numpad1)]
    [InlineData("Z", Key.Z)]
    public void Keys_by_name_go_down_hold_and_come_up(string name, Key key)
    {
        Keys.Press(key); Step();
        Assert.True(LegacyInput.GetKeyDown(name) && LegacyInput.GetKeyDown(key) && LegacyInput.GetKey(name));
        Assert.True(LegacyInput.AnyKeyDown);
        Step();
        Assert.False(LegacyInput.GetKeyDown(name));
        Assert.True(LegacyInput.GetKey(key) && LegacyInput.AnyKey);
        Assert.False(LegacyInput.AnyKeyDown);
        Keys.Release(key); Step();
        Assert.True(LegacyInput.GetKeyUp(name));
        // The "Z" row shows that look-ups ignore case while LegacyName gives back lower case.
        Assert.Equal(name.ToLowerInvariant(), KeyNames.LegacyName(key));
    }

    [Fact]
    public void An_unknown_key_name_reads_false_and_is_logged_once()
    {
        Assert.False(LegacyInput.GetKeyDown("spacebar"));
        Assert.False(LegacyInput.GetKey("spacebar"));
        // Two look-ups of the same bad name leave one entry, so polling it in a game loop does not
        // flood the log.
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Any_key_down_includes_pad_buttons_but_not_stick_pushes()
    {
        Pad.MoveLeftStick(new Vector2(1, 0)); Step();
        Assert.False(LegacyInput.AnyKeyDown);
        Pad.Press(GamepadButtons.East); Step();
        Assert.True(LegacyInput.AnyKeyDown);
    }

    const string Axes = """
        { "axes": [
          { "name": "Interagir", "positive": ["<Keyboard>/space", "<Gamepad>/buttonSouth"] },
          { "name": "Vertical", "positive": ["<Keyboard>/w"], "negative": ["<Keyboard>/s"], "analog": ["<Gamepad>/leftStick/y"],
            "gravity": 3, "sensitivity": 3, "snap": true } ] }
        """;

    [Fact]
    public void Button_axes_rise_at_their_sensitivity_and_fall_at_their_gravity()
    {
        LegacyInput.LoadAxesJson(Axes, "axes.json");
        Pad.Press(GamepadButtons.South); Keys.Press(Key.W); Step();
        Assert.Equal(1f, LegacyInput.GetAxis("Interagir"));  // very sensitive: full at once
        Assert.True(LegacyInput.GetButtonDown("Interagir"));
        // Sensitivity is a rate per second: one frame adds 3 times the frame time, and the full 1
        // is reached after a third of a second, well inside the 0.5 s below.
        Assert.Equal(3 * (float)Frame, LegacyInput.GetAxis("Vertical"), 4);
        Assert.Equal(1f, LegacyInput.GetAxisRaw("Vertical"));
        StepFor(0.5);
        Assert.Equal(1f, LegacyInput.GetAxis("Vertical"));
        Keys.Release(Key.W); Keys.Press(Key.S); Step();  // snap: straight through 0
        Assert.Equal(-3 * (float)Frame, LegacyInput.GetAxis("Vertical"), 4);
        Keys.Release(Key.S); Pad.MoveLeftStick(new Vector2(0, 0.6f)); StepFor(0.5);
        Assert.Equal(0.6f, LegacyInput.GetAxis("Vertical"), 4);  // analog wins once the buttons settle
    }

    [Fact]
    public void Bad_axis_entries_are_logged_and_the_good_ones_kept()
    {
        LegacyInput.LoadAxesJson("""
            { "axes": [ { "positive": ["<Keyboard>/a"] },
                        { "name": "X", "positive": ["<Keyboard>/nokey"], "gravity": -1, "speed": 2 },
                        { "name": "Y", "positive": ["<Keyboard>/y"] } ] }
            """, "content/input/axes.json");
        // One error for the entry without a name and three for X: the unknown key, the negative
        // gravity and the unknown field "speed". Count before reading "Missing", which logs
        // another.
        Assert.Equal(4, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains("content/input/axes.json", LogLevel.Error));
        Assert.Equal(new[] { "X", "Y" }, LegacyInput.AxisNames);
        Keys.Press(Key.Y); Step();
        Assert.Equal(1f, LegacyInput.GetAxis("Y"));
        Assert.Equal(0f, LegacyInput.GetAxis("Missing"));
        Assert.True(Log.Contains("\"Missing\"", LogLevel.Error));
    }
}
