/*
 * Checks how content JSON is read: what the loaders report for a malformed file, and which values
 * ContentJson accepts as a colour. The loader test writes the same broken text where each loader
 * looks, runs that loader, and expects a logged error with the file and line. The colour tests
 * parse a literal and call TryReadColor directly, so they need no world.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosts;
using Engine.Input;
using Engine.Tests.Audio;
using Engine.UI;
using Engine.Video;
using System.Text.Json;
using TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class ContentJsonTests
{
    // A comment and a trailing comma are fine; the missing value on line 3 is not.
    const string Broken = "{\n  // the second line is a comment\n  \"a\": ,\n  \"b\": 1,\n}";

    /// <summary>
    /// The first value is the path below the content root, the second picks the case in the switch.
    /// A row without a matching case would load nothing and fail on the missing log entry.
    /// </summary>
    public static TheoryData<string, string> Loaders => new()
    {
        { "scenes/Broken.json", "scene" },
        { "animation/broken.json", "animation" },
        { "audio/Broken.json", "mixer" },
        { "films/broken.json", "film" },
        { "fonts/broken.json", "font" },
        { "input/axes.json", "axes" },
        { "input/actions.json", "actions" },
        { "game.json", "first scene" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void EveryContentLoaderNamesTheFileAndTheLineOfBrokenJson(string file, string loader)
    {
        using var f = new AudioFixture();
        f.Write(file, Broken);
        using var w = new TestWorld(f.Root);
        var full = Path.Combine(f.Root, file);
        // The loaders fail in different ways: some return null, the actions loader returns an
        // asset that counts one error, and the rest are judged by the log alone.
        switch (loader)
        {
            case "scene": SceneManager.LoadNow("Broken"); break;
            case "animation": Assert.Null(AnimationSet.Load("animation/broken")); break;
            case "mixer": Assert.Null(Resources.Load<AudioMixer>("audio/Broken")); break;
            case "film": Assert.Null(Film.Load("films/broken")); break;
            case "font": Assert.Null(Resources.Load<FontAsset>("fonts/broken")); break;
            case "axes": LegacyInput.LoadAxes(full); break;
            case "actions": Assert.Equal(1, InputActionAsset.LoadFile(full)!.ErrorCount); break;
            case "first scene": Boot.Start(new BootOptions { ContentRoot = f.Root, FirstScene = null, RunStartupHooks = false }); break;
        }
        // Axes and actions are handed a full path and game.json is found through the boot's
        // content root, so their messages carry the path as LogPath shortens it. The others name
        // the file relative to the content root.
        var shown = loader is "axes" or "actions" or "first scene" ? LogPath.Of(full) : file;
        // The second argument is the failure text: it lists the logged messages, so a wrong line
        // number or path can be seen at once.
        Assert.True(Log.Contains($"{shown} (line 3): not valid JSON", LogLevel.Error), string.Join("\n", Log.Entries.Select(e => e.Message)));
        // The parser's own zero-based position is not repeated after the line counted from one.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("LineNumber"));
    }

    [Theory]
    [InlineData("\"#ff000080\"", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("\"#00FF00\"", 0f, 1f, 0f, 1f)]
    [InlineData("\"0000ff\"", 0f, 0f, 1f, 1f)]
    [InlineData("[0.25, 0.5, 0.75]", 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData("[0, 0, 0, 0.5]", 0f, 0f, 0f, 0.5f)]
    public void ColoursReadAsHexOrChannels(string json, float r, float g, float b, float a)
    {
        using var doc = JsonDocument.Parse(json);
        // Hex pairs are divided by 255, so 80 gives 128 / 255, about 0.502. Six digits or three
        // channels leave alpha at 1, and the # may be left out.
        Assert.True(ContentJson.TryReadColor(doc.RootElement, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("\"#fff\"")]         // the short form is not one of ours
    [InlineData("\"#ff00 0\"")]
    [InlineData("\" ff0000\"")]      // spaces around the digits are not digits
    [InlineData("\"ff000 \"")]
    [InlineData("\"#ff00zz\"")]
    [InlineData("\"#+f0000\"")]
    [InlineData("\"\"")]
    [InlineData("[1, 0]")]
    [InlineData("[1, 0, 0, 1, 1]")]
    [InlineData("[1, \"0\", 0]")]
    [InlineData("[1e39, 0, 0]")]       // beyond a float
    [InlineData("3")]
    [InlineData("null")]
    public void AnythingElseIsNotAColourAndReadsAsWhite(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.False(ContentJson.TryReadColor(doc.RootElement, out var c));
        // The out value is defined on failure too: callers that ignore the result get white.
        Assert.Equal(Color.White, c);
    }
}
