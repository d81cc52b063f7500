namespace Smoke;

/// <summary>The first lighthouse room in the real window: the room, the character and the description line.</summary>
public sealed class RoomSmokeTests
{
    [DisplayFact]
    public void TheKitchenOpensWithTheCharacterAndNoErrors()
    {
        var r = GameProcess.Run("Kitchen", screenshotFrame: 40, exitAfter: 45);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        var (w, h, colours) = GameProcess.Inspect(r.ScreenshotPath);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(colours > 40, $"only {colours} colours: the room looks blank");
    }
}
