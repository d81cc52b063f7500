using StbImageSharp;

namespace Smoke;

public class UiSmokeTests
{
    [DisplayFact]
    public void TheInterfaceSampleDrawsItsLabelsControlsAndTheSelectedButton()
    {
        var r = GameProcess.Run("ui");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.True(File.Exists(r.ScreenshotPath), "no screenshot\n" + r.Output);
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours >= 40, $"too few colours for anti-aliased text ({colours})");

        using var f = File.OpenRead(r.ScreenshotPath);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        // The selected menu entry ("Options") wears its selected tint, and the slider's fill shows at its value.
        Assert.True(Near(img, 990, 232, 0xC7, 0x56, 0x3E), "the selected button is not drawn in its selected colour");
        Assert.True(Near(img, 900, 421, 0xF2, 0xC1, 0x4E), "the slider's fill is missing");
        Assert.False(Near(img, 1100, 421, 0xF2, 0xC1, 0x4E), "the slider's fill runs past its value");
        // Inside the Chinese line there are bright glyph pixels, not an empty row.
        Assert.True(CountBright(img, 80, 250, 300, 280) > 150, "the Chinese label drew nothing");
        // The scroll view clips its content: below the viewport only the panel shows.
        Assert.False(Near(img, 900, 660, 0xDF, 0xE6, 0xF5, 60), "scroll content leaks below its viewport");
    }

    static bool Near(ImageResult img, int x, int y, int r, int g, int b, int tolerance = 24)
    {
        int i = (y * img.Width + x) * 3;
        return Math.Abs(img.Data[i] - r) <= tolerance && Math.Abs(img.Data[i + 1] - g) <= tolerance && Math.Abs(img.Data[i + 2] - b) <= tolerance;
    }

    static int CountBright(ImageResult img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (img.Data[i] > 180 && img.Data[i + 1] > 180 && img.Data[i + 2] > 180) n++;
            }
        return n;
    }
}
