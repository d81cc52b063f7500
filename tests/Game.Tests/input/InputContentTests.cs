/*
 * Checks how the control definitions are read from the content folder and what happens when a file
 * is missing, broken or partly wrong. TempRoot points InputContent.ContentRoot at a folder of its
 * own, and has to run before a PlayerControls is made, because the constructor does the loading.
 * Problems are read back from the log, and simulated presses then show which controls really work.
 */
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests.input;

[Collection("Engine")]
public class InputContentTests : ControlsFixture
{
    /// <summary>
    /// Line endings and blank space at either end may differ between the two copies; everything
    /// else has to match.
    /// </summary>
    static string Normalise(string s) => s.Replace("\r\n", "\n").Trim();

    [Theory]
    [InlineData(PlayerControls.FileName)]
    [InlineData(UIControls.FileName)]
    public void The_built_in_copy_matches_the_content_file(string file)
    {
        var builtIn = InputContent.BuiltIn(file);
        Assert.NotNull(builtIn);
        Assert.Equal(Normalise(File.ReadAllText(InputContent.PathOf(file))), Normalise(builtIn));
        Assert.Equal(0, InputActionAsset.FromJson(builtIn, file).ErrorCount);
    }

    readonly List<string> roots = new();

    public override void Dispose()
    {
        // The base goes first, as it points ContentRoot back at the real content before the
        // folders are deleted. A folder that can't be deleted is skipped, and the rest are still
        // tried.
        base.Dispose();
        foreach (var root in roots) try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// With null the input folder is made but stays empty, which gives the case of a missing file.
    /// </summary>
    string TempRoot(string? playerControls)
    {
        var root = Path.Combine(Path.GetTempPath(), "vantor-input-" + Guid.NewGuid().ToString("N"));
        roots.Add(root);
        Directory.CreateDirectory(Path.Combine(root, "input"));
        if (playerControls != null) File.WriteAllText(Path.Combine(root, "input", PlayerControls.FileName), playerControls);
        InputContent.ContentRoot = root;
        return root;
    }

    /// <summary>
    /// The third text is valid JSON but has no Minigame map. The whole file is then given up: its
    /// Default map holds only Interact, yet Pause works below.
    /// </summary>
    [Theory]
    [InlineData(null, "file not found")]
    [InlineData("{ \"maps\": [ ", "not valid JSON")]
    [InlineData("""{ "name": "PlayerControls", "maps": [ { "name": "Default", "actions": [ { "name": "Interact" } ] } ] }""", "map \"Minigame\"; using the built-in controls")]
    public void A_missing_or_unusable_file_is_logged_and_the_built_in_controls_work(string? content, string message)
    {
        TempRoot(content);
        var controls = new PlayerControls();
        Assert.True(Log.Contains(message, LogLevel.Error), string.Join("\n", Log.Entries));
        controls.Default.Enable();
        Keys.Press(Key.Escape); Step();
        Assert.True(controls.Default.Pause.WasPressedThisFrame());
    }

    [Fact]
    public void A_file_with_one_bad_binding_is_kept_without_it()
    {
        // Misspells the key in the file's text. If the pattern matched nothing, no error would be
        // logged and the next check would fail.
        var text = InputContent.BuiltIn(PlayerControls.FileName)!.Replace("\"<Keyboard>/escape\" }", "\"<Keyboard>/escap\" }");
        TempRoot(text);
        var controls = new PlayerControls();
        Assert.True(Log.Contains("no control \"escap\"", LogLevel.Error));
        // No mention of the built-in controls means the rest of the file is in use.
        Assert.DoesNotContain("built-in", string.Join("\n", Log.Entries));
        controls.Enable();
        Keys.Press(Key.Escape); Pad.Press(GamepadButtons.East); Step();
        Assert.False(controls.Default.Pause.IsPressed());        // its escape binding was the bad one
        Assert.True(controls.Default.Return.IsPressed());        // the pad binding loaded
    }

    [Fact]
    public void The_older_axes_load_from_content()
    {
        InputContent.LoadAxes();
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Keys.Press(Key.Space); Step();
        Assert.True(LegacyInput.GetAxis("Interagir") > 0.1f);
        Keys.Release(Key.Space); Pad.Press(GamepadButtons.DpadUp); StepFor(0.1);
        Assert.Equal(0f, LegacyInput.GetAxis("Interagir"));
        Assert.True(LegacyInput.GetAxis("Vertical") > 0.1f);
    }
}
