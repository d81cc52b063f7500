/*
 * Moves bindings to other controls at run time and checks the effect through simulated key and pad
 * presses. Each test builds its action set from the same two JSON constants with OneMap, applies
 * overrides by binding index or from stored JSON, then reads the bindings or steps frames to see
 * which control drives the action. An override hides the default path without erasing it, which is
 * what makes removal possible.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A binding the player moves to another control: it drives the action from there, is saved, read back and taken back.</summary>
[Collection("Engine")]
public class BindingOverrideTests : InputFixture
{
    const string Actions = """{ "name": "Use", "type": "Button" }, { "name": "Move", "type": "Value" }""";
    /// <summary>
    /// Indexes count within one action, and a composite takes one before its parts. Use has space
    /// at 0 and buttonSouth at 1; Move has the composite at 0, then up 1, down 2, left 3 and right
    /// 4.
    /// </summary>
    const string Bindings = """
        { "action": "Use", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.2),Press" },
        { "action": "Use", "path": "<Gamepad>/buttonSouth" },
        { "action": "Move", "composite": "2DVector", "name": "WASD", "parts": [
          { "name": "up", "path": "<Keyboard>/w" }, { "name": "down", "path": "<Keyboard>/s" },
          { "name": "left", "path": "<Keyboard>/a" }, { "name": "right", "path": "<Keyboard>/d" } ] }
        """;

    [Fact]
    public void An_overridden_key_drives_the_action_keeps_its_interactions_and_the_old_key_no_longer_does()
    {
        var asset = OneMap(Actions, Bindings);
        var use = asset.FindAction("Use")!;
        var move = asset.FindAction("Move")!;
        asset.Enable();
        Assert.True(use.ApplyBindingOverride(0, "<Keyboard>/e"));
        Assert.True(move.ApplyBindingOverride(1, "<Keyboard>/i")); // the composite's "up" part
        var phases = Record(use);
        // The default keys are tried first, while nothing else is held, so any phase or movement
        // could come only from them.
        Keys.Press(Key.Space); Keys.Press(Key.W); Step();
        Assert.Empty(phases);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Keys.Release(Key.Space); Keys.Release(Key.W); Step();
        // 0.3 seconds is longer than the 0.2 of the Hold written on the space binding, so
        // Performed:Hold shows that the interaction followed the binding to the new key.
        Keys.Press(Key.E); Keys.Press(Key.I); StepFor(0.3);
        Assert.Contains("Performed:Hold", phases);
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        // Bindings gives the path in effect, while DefaultBindingPath still gives the one from the
        // JSON.
        Assert.Equal("<Keyboard>/e", use.Bindings[0].Path);
        Assert.Equal(("<Keyboard>/space", true), (use.DefaultBindingPath(0), use.HasBindingOverride(0)));
        Assert.Contains(use.Controls, c => c.Name == "e");

        asset.RemoveAllBindingOverrides();
        Keys.Release(Key.E); Keys.Release(Key.I); Step();
        Keys.Press(Key.W); Step();
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        Assert.Equal("<Keyboard>/space", use.Bindings[0].Path);
        Assert.False(use.HasBindingOverride(0));
    }

    [Fact]
    public void Overrides_saved_as_json_come_back_on_a_fresh_set_and_none_save_as_an_empty_object()
    {
        var first = OneMap(Actions, Bindings);
        Assert.Equal("{}", first.SaveBindingOverridesAsJson());
        first.FindAction("Use")!.ApplyBindingOverride(1, "<Gamepad>/buttonWest");
        first.FindAction("Move")!.ApplyBindingOverride(4, "<Keyboard>/l");
        var saved = first.SaveBindingOverridesAsJson();

        // A second set built from the same JSON knows nothing of the first, so the changed paths
        // can come only from the saved text.
        var second = OneMap(Actions, Bindings);
        Assert.True(second.LoadBindingOverridesFromJson(saved, "test"));
        Assert.Equal("<Gamepad>/buttonWest", second.FindAction("Use")!.Bindings[1].Path);
        Assert.Equal("<Keyboard>/l", second.FindAction("Move")!.Bindings[4].Path);
        second.FindAction("Use")!.Enable();
        Pad.Press(GamepadButtons.West); Step();
        Assert.True(second.FindAction("Use")!.IsPressed());
    }

    /// <summary>
    /// Keys read map/action/index. The second row mixes a good entry with a bad one: loading
    /// returns false, yet Use still moves to e. M/Move/0 is refused because it is the composite
    /// itself; only its parts have a path to replace.
    /// </summary>
    [Theory]
    [InlineData("not json", "not readable")]
    [InlineData("""{ "M/Use/0": "<Keyboard>/e", "M/Nothing/0": "<Keyboard>/q" }""", "names no binding")]
    [InlineData("""{ "M/Use/9": "<Keyboard>/e" }""", "no binding 9")]
    [InlineData("""{ "M/Move/0": "<Keyboard>/e" }""", "is a composite")]
    [InlineData("""{ "M/Use/0": "Keyboard/e]" }""", "cannot bind")]
    public void Bad_stored_overrides_are_logged_and_never_throw(string json, string logged)
    {
        var asset = OneMap(Actions, Bindings);
        Assert.False(asset.LoadBindingOverridesFromJson(json, "test"));
        Assert.True(Log.Contains(logged, LogLevel.Error), logged);
        // What was good in it still applies; text that is no object changes nothing.
        Assert.Equal(json.Contains("\"M/Use/0\": \"<Keyboard>/e\"") ? "<Keyboard>/e" : "<Keyboard>/space", asset.FindAction("Use")!.Bindings[0].Path);
    }
}
