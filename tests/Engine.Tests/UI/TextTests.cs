/*
 * Checks rich-text parsing and label layout without drawing anything. The parser tests call
 * RichText.Parse directly, and Describe flattens each run into one string so that a whole list of
 * runs can be compared with literals. The label tests build a canvas with the Ui helpers inside a
 * test world, change the text or the rectangle, and read measurements back right away, so layout
 * has to be current on reading, not only after a frame. Some tests also hold the error log to an
 * exact count.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because the log and the
/// resources are reached through static members.
/// </summary>
[Collection("Engine")]
public class TextTests
{
    // Each run written as "text|size|b|u|color|cspace".
    [Theory]
    [InlineData("plain", "plain", "plain|32|||-|0")]
    [InlineData("a<b>b</b>c", "abc", "a|32|||-|0", "b|32|b||-|0", "c|32|||-|0")]
    [InlineData("<u>x<b>y</u>z</b>", "xyz", "x|32||u|-|0", "y|32|b|u|-|0", "z|32|b||-|0")]
    [InlineData("<size=40>big</size><size=50%>half</size>", "bighalf", "big|40|||-|0", "half|16|||-|0")]
    [InlineData("<size=40><size=+8>up</size>down</size>", "updown", "up|48|||-|0", "down|40|||-|0")]
    [InlineData("one<br>two", "one\ntwo", "one|32|||-|0", "\ntwo|32|||-|0")]
    [InlineData("<cspace=4>w</cspace><cspace=0.5em>e</cspace>", "we", "w|32|||-|4", "e|32|||-|16")]
    [InlineData("<color=#FF0000>r</color><color=blue>b</color>", "rb", "r|32|||#FF0000FF|0", "b|32|||#0000FFFF|0")]
    [InlineData("1 < 2 and <wave>hi</wave>", "1 < 2 and <wave>hi</wave>", "1 < 2 and <wave>hi</wave>|32|||-|0")]
    [InlineData("<size=big>x", "<size=big>x", "<size=big>x|32|||-|0")]
    [InlineData("</b>stray", "stray", "stray|32|||-|0")]
    public void TagsBecomeRunsOfThePlainText(string text, string plain, params string[] expected)
    {
        // Parse returns the text without its tags and fills this list. The base size is 32, so 50%
        // gives 16, +8 inside size 40 gives 48, and 0.5em of spacing gives 16.
        var runs = new List<TextRun>();
        var result = RichText.Parse(text, 32, FontStyle.Normal, runs);
        Assert.Equal(plain, result);
        // Start and Length count in the returned plain text, not in the tagged input, so Describe
        // must be given the result.
        Assert.Equal(expected, runs.Select(r => Describe(result, r)));
    }

    [Fact]
    public void WithTagsOffTheTextStaysAsTypedAndTheLabelStyleAppliesToAll()
    {
        var runs = new List<TextRun>();
        Assert.Equal("<b>x</b>", RichText.Parse("<b>x</b>", 20, FontStyle.Bold | FontStyle.Underline, runs, rich: false));
        Assert.Equal(new[] { "<b>x</b>|20|b|u|-|0" }, runs.Select(r => Describe("<b>x</b>", r)));
    }

    /// <summary>
    /// Cuts the run's piece out of the plain text; a wrong Start or Length therefore shows up as
    /// wrong text, or throws.
    /// </summary>
    static string Describe(string plain, TextRun r)
    {
        // A null colour, written "-", means the run sets none of its own. Channels run from 0 to
        // 1, so 1 becomes FF.
        string color = r.Color is { } c ? $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}" : "-";
        return $"{plain.Substring(r.Start, r.Length)}|{r.Size:0.##}|{(r.Bold ? "b" : "")}|{(r.Underline ? "u" : "")}|{color}|{r.CharacterSpacing:0.##}";
    }

    [Fact]
    public void LabelsMeasureAndWrapWithoutAGraphicsDevice()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var rt = Ui.At(canvas, "Label", 0, 0, 2000, 100);
        var label = rt.With<Label>();
        label.Text = "The lighthouse keeps its light";
        float oneLine = label.GetPreferredWidth();
        Assert.InRange(oneLine, 200, 800);
        Assert.Equal(1, label.LineCount);

        // At 60% of its measured width the text cannot stay on one line, but two lines offer 1.2
        // times the width it needs.
        rt.SizeDelta = new(oneLine * 0.6f, 100);
        Assert.Equal(2, label.LineCount);
        Assert.True(label.TextSize.X <= oneLine * 0.6f + 0.5f);

        // Chinese breaks between characters; the fallback face measures them.
        label.Text = "灯塔的光会一直为你转动。灯塔的光会一直为你转动。";
        rt.SizeDelta = new(300, 100);
        Assert.True(label.LineCount >= 2);
        Assert.True(label.TextSize.X <= 300.5f);

        // Bigger text is taller, and a size tag in the middle makes its line taller.
        label.Text = "small";
        // Both texts fit one line, so the heights compare line heights. Doubling the size should
        // about double the height; 1.6 leaves room for rounding.
        float small = label.GetPreferredHeight(300);
        label.Text = "small <size=200%>big</size>";
        Assert.True(label.GetPreferredHeight(300) > small * 1.6f);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AMissingFontIsLoggedOnceAndTheLabelDrawsNothing()
    {
        var content = Path.Combine(Path.GetTempPath(), "vantor-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        File.WriteAllText(Path.Combine(content, "fonts", "Broken.json"), "{ \"regular\": [\"fonts/Nowhere.ttf\"] }");
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its content folder.
            using var world = new TestSupport.TestWorld(content);
            var canvas = Ui.Canvas();
            var label = Ui.At(canvas, "Label", 0, 0, 200, 50).With<Label>();
            label.Font = Resources.Load<FontAsset>("fonts/Broken");
            label.Text = "hello";
            Assert.Equal(0, label.GetPreferredWidth());
            Assert.Equal(0, label.LineCount);
            Assert.True(Log.Contains("fonts/Broken.json: font file 'fonts/Nowhere.ttf' not found", LogLevel.Error));
            Assert.True(Log.Contains("has no font", LogLevel.Error));
            // Stepping and measuring again must add no error, so the failed font may not be
            // reported on each new layout.
            int errors = Log.Count(LogLevel.Error);
            world.Step(3);
            _ = label.GetPreferredWidth();
            Assert.Equal(errors, Log.Count(LogLevel.Error));
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void CaretPositionsFollowTheText()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var label = Ui.At(canvas, "Label", 10, 20, 600, 100).With<Label>();
        label.Text = "abc";
        var start = label.CaretPosition(0);
        var mid = label.CaretPosition(2);
        // Index 3 equals the text's length and is valid: it is the caret after the last character.
        var end = label.CaretPosition(3);
        Assert.Equal(10, start.X, 2);
        Assert.Equal(20, start.Y, 2);
        Assert.True(start.X < mid.X && mid.X < end.X);
        Assert.True(start.Z > 20); // line height
    }
}
