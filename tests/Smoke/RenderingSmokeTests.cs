namespace Smoke;

/// <summary>Opens the real window on the characters scene and checks the screenshot it takes.</summary>
public sealed class RenderingSmokeTests
{
    [DisplayFact]
    public void TheCharactersSceneDrawsAFullWindowPictureThatIsNotBlank()
    {
        var r = GameProcess.Run("characters", screenshotFrame: 20, exitAfter: 25);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        Assert.True(File.Exists(r.ScreenshotPath), "no screenshot written:\n" + r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        // The room and the characters give many distinct colours; a blank frame gives a handful.
        Assert.True(colours > 40, $"only {colours} colours: the picture looks blank");
    }
}
