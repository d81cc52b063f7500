/*
 * Runs the sandbox scene through GameProcess and checks exit code and screenshot file before
 * Inspect reads the picture, so a failed start reports the game's own output.
 */
namespace Smoke;

public class WindowSmokeTests
{
    [DisplayFact]
    public void TheWindowOpensDrawsTheSandboxAndSavesAScreenshot()
    {
        var r = GameProcess.Run("sandbox");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.True(File.Exists(r.ScreenshotPath), "no screenshot\n" + r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours >= 4, $"the screenshot looks blank ({colours} colours)");
        Assert.DoesNotContain("[Error]", r.Output);
    }
}
