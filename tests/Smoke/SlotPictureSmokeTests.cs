using StbImageSharp;

namespace Smoke;

public class SlotPictureSmokeTests
{
    // The real window saves into the first slot at the oven and opens the save screen: the slot shows a picture of the
    // room (many colours where an empty card would be one), not the menu that was over it.
    [DisplayFact]
    public void ASavedSlotShowsAPictureOfItsMoment()
    {
        var r = GameProcess.Run("preview_slot_picture", screenshotFrame: 80, exitAfter: 82);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.DoesNotContain("[Error]", r.Output);
        Assert.DoesNotContain("picture of slot", r.Output);
        using var f = File.OpenRead(r.ScreenshotPath);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // Slot 1's picture sits at the right end of the slot, 160 x 90 at this size.
        var colours = new HashSet<int>();
        for (int y = 186; y < 266; y += 2)
            for (int x = 834; x < 982; x += 2)
            {
                int i = (y * img.Width + x) * 3;
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            }
        Assert.True(colours.Count > 30, $"slot 1 shows a plain card ({colours.Count} colours), not its picture");
    }
}
