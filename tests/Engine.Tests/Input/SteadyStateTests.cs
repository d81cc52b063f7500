/*
 * Checks that the input system allocates no managed memory once it is running. One local function
 * plays a frame of mixed keyboard, pad and mouse input and reads the results through both the
 * action asset and LegacyInput; it runs first as a warm-up and then between two readings of the
 * thread's allocation counter.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection("Engine")]
public class SteadyStateTests : InputFixture
{
    [Fact]
    public void Frames_with_input_going_on_allocate_nothing()
    {
        var asset = Load("""
            { "name": "T", "maps": [ { "name": "M",
              "actions": [ { "name": "Move", "type": "Value" }, { "name": "Jump", "type": "Button" }, { "name": "Point", "type": "PassThrough" } ],
              "bindings": [
                { "action": "Move", "path": "<Gamepad>/leftStick" },
                { "action": "Move", "composite": "2DVector", "name": "K", "parts": [ { "name": "up", "path": "<Keyboard>/w" }, { "name": "left", "path": "<Keyboard>/a" } ] },
                { "action": "Jump", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.2),Press" },
                { "action": "Jump", "path": "*/{Submit}" },
                { "action": "Point", "path": "<Mouse>/position" } ] } ] }
            """);
        asset.Enable();
        var move = asset.FindAction("Move")!;
        var jump = asset.FindAction("Jump")!;
        float sum = 0;
        jump.Performed += c => sum += c.ReadValue<float>();
        LegacyInput.LoadAxesJson("""{ "axes": [ { "name": "V", "positive": ["<Keyboard>/w"], "gravity": 3, "sensitivity": 3 } ] }""", "a.json");
        void Frame(int i)
        {
            // Space is down for 15 frames and up for 5, so presses, holds and releases keep
            // recurring in the measured stretch.
            if (i % 20 == 0) Keys.Press(Key.Space); else if (i % 20 == 15) Keys.Release(Key.Space);
            Keys.Press(Key.W);
            Pad.MoveLeftStick(new Vector2(i % 7 / 7f, 0));
            Mouse.MoveTo(new Vector2(i, i));
            Step();
            sum += move.ReadValue<Vector2>().X + LegacyInput.GetAxis("V");
            if (jump.WasPressedThisFrame() || LegacyInput.GetKeyDown("space")) sum += 1;
        }
        // Three full space cycles let first-time costs such as lazy set-up and growing lists
        // happen before the counter is read.
        for (int i = 0; i < 60; i++) Frame(i);  // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: with no input arriving, nothing would be summed.
        Assert.True(sum > 0);
    }
}
