namespace Smoke;

public class ConcurrentWindowSmokeTests
{
    // Several windows opening at once on one display once left the viewport at the size the window was made with,
    // so rooms were drawn into the bottom-left corner of a black frame.
    [DisplayFact]
    public void WindowsOpenedTogetherEachFillTheirWholeFrame()
    {
        var scenes = new[] { "Kitchen", "LivingRoom", "Hall", "Sala" };
        var runs = scenes.Select(s => Task.Run(() => GameProcess.Run(s, screenshotFrame: 90, exitAfter: 95))).ToArray();
        Task.WaitAll(runs);
        foreach (var (scene, run) in scenes.Zip(runs.Select(t => t.Result)))
        {
            Assert.True(File.Exists(run.ScreenshotPath), $"{scene}: no screenshot\n{run.Output}");
            Assert.True(GameProcess.LitShare(run.ScreenshotPath, right: true, top: true) > 0.9, $"{scene}: the top-right of the frame is black");
        }
    }
}
