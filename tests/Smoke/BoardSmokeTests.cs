namespace Smoke;

/// <summary>The board game in the real window: the chart, the dice, the dial and the hand draw without errors.</summary>
public sealed class BoardSmokeTests
{
    [DisplayFact]
    public void TheBoardOpensWithItsHandDealtAndNoErrors()
    {
        var r = GameProcess.Run("Board", screenshotFrame: 60, exitAfter: 65);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours > 40, $"only {colours} colours: the board looks blank");
    }
}
