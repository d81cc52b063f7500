namespace Smoke;

/// <summary>The scenes that frame a day, each opened in the real window: drawn, not blank, and without errors.</summary>
public sealed class DayFrameSmokeTests
{
    [DisplayTheory]
    [InlineData("Logo", 150, 8)]
    [InlineData("TitleScreen", 60, 40)]
    [InlineData("Sala", 40, 40)]
    [InlineData("FinalMain", 40, 8)]
    [InlineData("EndScreen", 120, 40)]
    [InlineData("Ending_Main", 60, 20)]
    [InlineData("EndingList", 200, 20)]
    public void TheSceneOpensDrawnAndWithoutErrors(string scene, int frame, int minColours)
    {
        var r = GameProcess.Run(scene, screenshotFrame: frame, exitAfter: frame + 5);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours >= minColours, $"{scene}: only {colours} colours, it looks blank");
    }
}
