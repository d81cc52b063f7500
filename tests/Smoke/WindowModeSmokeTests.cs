namespace Smoke;

public class WindowModeSmokeTests
{
    // The stored window mode is what the next start opens with: full screen (either kind) fills the screen, a window
    // keeps its own size. The screen is larger than the window so the two cannot be mistaken.
    [DisplayTheory]
    [InlineData(0, 1280, 720, "Windowed")]
    [InlineData(1, 1600, 900, "FullScreen")]
    [InlineData(2, 1600, 900, "Borderless")]
    public void TheStoredWindowModeOpensTheNextStart(int mode, int width, int height, string logged)
    {
        var r = GameProcess.Run("TitleScreen", screenshotFrame: 40, exitAfter: 42, screen: (1600, 900),
            preferences: $"{{\"ints\": {{\"WindowMode\": {mode}, \"VSync\": 0}}}}", shotName: "window-mode-" + mode);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, _) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((width, height), (w, h));
        // A window that opens as stored says so (vertical sync off is applied even in a window).
        Assert.Contains($"Window: {logged}, {width} x {height}, vertical sync off", r.Output);
    }
}
