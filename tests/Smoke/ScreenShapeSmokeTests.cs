namespace Smoke;

public class ScreenShapeSmokeTests
{
    // The real window at every shape of screen, full screen: the room with the character's line in its bubble fills
    // the screen, drawn at the screen's own size. (Where each piece sits is checked headless, ScreenShapeTests.)
    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void ARoomWithItsBubbleFillsEveryScreenShape(int width, int height)
    {
        var r = GameProcess.Run("preview_bubble", screenshotFrame: 60, exitAfter: 62, timeoutSeconds: 180, screen: (width, height),
            preferences: "{\"ints\": {\"WindowMode\": 2}}", shotName: $"bubble-{width}x{height}");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((width, height), (w, h));
        Assert.True(colours > 40, $"the room looks empty ({colours} colours)");
        foreach (var (right, top) in new[] { (false, false), (false, true), (true, false), (true, true) })
            Assert.True(GameProcess.LitShare(r.ScreenshotPath, right, top) > 0.9, $"a corner of the {width} x {height} screen is dark");
    }
}
