namespace Smoke;

/// <summary>The boat, the rock, the foot of the tower and the microscope in the real window: they open, draw and log no error.</summary>
public sealed class OutsideSmokeTests
{
    [DisplayTheory]
    [InlineData("Boat")]
    [InlineData("Lighthouse_Outside")]
    [InlineData("Lighthouse_Room")]
    [InlineData("Microscope")]
    public void TheSceneOpensAndDrawsWithoutErrors(string scene)
    {
        var r = GameProcess.Run(scene, screenshotFrame: 40, exitAfter: 45);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours > 40, $"only {colours} colours: {scene} looks blank");
    }
}
