/*
 * Feeds faulty action JSON to InputActionAsset and checks that loading never throws here, but logs
 * each problem and keeps what is usable. Most tests call FromJson with a file name that serves
 * just to label the log lines, then inspect ErrorCount, the maps and the actions. The binding test
 * goes on to enable the surviving action and press a key, so it proves that the rest works and not
 * merely that it parsed. The last test covers look-ups on a sound asset.
 */
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

[Collection("Engine")]
public class LoaderTests : InputFixture
{
    /// <summary>
    /// Placed after the faulty entry in the binding test. It is the one binding there on the space
    /// key, so a press of space can reach the action through it alone.
    /// </summary>
    const string Valid = """{ "action": "Ok", "path": "<Keyboard>/space" }""";

    [Theory]
    [InlineData("""{ "action": "Ok", "path": "<Keyboard>/spcae" }""", "no control \"spcae\"")]
    [InlineData("""{ "action": "Ok", "path": "<Gamepda>/buttonSouth" }""", "unknown device layout")]
    [InlineData("""{ "action": "Ok", "path": "space" }""", "bad path")]
    [InlineData("""{ "action": "Nope", "path": "<Keyboard>/a" }""", "names no action")]
    [InlineData("""{ "action": "Ok", "path": "<Keyboard>/a", "interactions": "Hold(duration=0.2" }""", "unclosed")]
    [InlineData("""{ "action": "Ok", "path": "<Keyboard>/a", "interactions": "Tapp" }""", "unknown interaction \"Tapp\"")]
    [InlineData("""{ "action": "Ok", "path": "<Keyboard>/a", "interactions": "Hold(duration=long)" }""", "not a number")]
    [InlineData("""{ "action": "Ok", "path": "<Keyboard>/a", "processors": "Deadzone" }""", "unknown processor")]
    [InlineData("""{ "action": "Ok", "composite": "3DVector", "parts": [] }""", "unknown composite kind")]
    [InlineData("""{ "action": "Ok", "composite": "1DAxis", "parts": [ { "name": "left", "path": "<Keyboard>/a" } ] }""", "no part \"left\"")]
    [InlineData("""{ "action": "Ok", "pth": "<Keyboard>/a" }""", "unknown field \"pth\"")]
    public void A_bad_binding_is_logged_with_file_and_entry_and_the_rest_loads(string bad, string message)
    {
        // With two dollar signs, a value goes in double braces and the single braces stay plain
        // JSON. The faulty entry comes first, hence "binding 0" in the expected message.
        var asset = InputActionAsset.FromJson($$"""
            { "name": "T", "maps": [ { "name": "M", "actions": [ { "name": "Ok", "type": "Button" } ],
              "bindings": [ {{bad}}, {{Valid}} ] } ] }
            """, "content/input/bad.json");
        Assert.True(asset.ErrorCount > 0);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("content/input/bad.json")
                                          && e.Message.Contains("binding 0") && e.Message.Contains(message));
        var ok = asset.FindAction("M/Ok")!;
        ok.Enable();
        Keys.Press(Key.Space); Step();
        Assert.True(ok.WasPressedThisFrame());
    }

    [Fact]
    public void Bad_maps_and_actions_are_skipped()
    {
        var asset = InputActionAsset.FromJson("""
            { "name": "T", "maps": [
                { "actions": [] },
                { "name": "M", "actions": [ { "name": "A", "type": "Trigger" }, { "type": "Button" }, { "name": "B" }, { "name": "B" } ] },
                { "name": "M" } ] }
            """, "t.json");
        // The five are the map without a name, the unknown type "Trigger", the action without a
        // name, the second "B" and the second map "M".
        Assert.Equal(5, asset.ErrorCount);
        Assert.Single(asset.ActionMaps);
        Assert.Equal(new[] { "B" }, asset.ActionMaps[0].Actions.Select(a => a.Name));
        // B states no type, so this pins Button as the default.
        Assert.Equal(InputActionType.Button, asset.FindAction("B")!.Type);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Unreadable_text_gives_an_empty_set_and_a_log_line(string json)
    {
        // The result is an empty asset and not null, so callers can go on to look things up; a
        // missing file, tested below, does give null.
        var asset = InputActionAsset.FromJson(json, "broken.json");
        Assert.Empty(asset.ActionMaps);
        Assert.Null(asset.FindAction("anything"));
        Assert.True(Log.Contains("broken.json", LogLevel.Error));
    }

    [Fact]
    public void Missing_file_is_logged_and_gives_null()
    {
        Assert.Null(InputActionAsset.LoadFile("/nowhere/none.json"));
        Assert.True(Log.Contains("/nowhere/none.json", LogLevel.Error));
    }

    [Fact]
    public void Strict_look_ups_throw_and_lenient_ones_give_null()
    {
        // The replacement points the valid binding at action A, the sole action in this asset.
        var asset = OneMap("""{ "name": "A" }""", Valid.Replace("Ok", "A"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("M/Z", throwIfNotFound: true));
        Assert.Throws<ArgumentException>(() => asset.FindActionMap("Z", throwIfNotFound: true));
        Assert.Null(asset.FindAction("Z"));
        var a = asset.FindAction("A")!;
        // An action can be found by its bare name, its id as text or "map/action", and all three
        // must give the same object.
        Assert.Same(a, asset.FindAction(a.Id.ToString()));
        Assert.Same(a, asset.FindAction("M/A"));
        Assert.True(asset.Contains(a));
    }
}
