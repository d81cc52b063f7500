/*
 * Tests the screenshot queue. CaptureScreenshot only records a path; the files are written when
 * WritePending receives the frame's width, height and RGBA bytes, and the Captured event then
 * reports each path with its outcome. The tests therefore subscribe first, request next and call
 * WritePending last. RenderingWorld supplies a folder to write in and is disposed after each test.
 * TryReadPngSize is used to check written files and is also given files it must refuse.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ScreenCaptureTests : IDisposable
{
    readonly RenderingWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void Pending_captures_are_written_as_opaque_pngs_of_the_frame_size_and_reported()
    {
        var reports = new List<(string, bool)>();
        ScreenCapture.Captured += (p, ok) => reports.Add((p, ok));
        var first = Path.Combine(world.Root, "shots", "a.png");
        var second = Path.Combine(world.Root, "b.png");
        ScreenCapture.CaptureScreenshot(first);
        ScreenCapture.CaptureScreenshot(second);
        // Four bytes a pixel, all zero, so each pixel goes in fully transparent and the opacity
        // check below cannot pass by accident.
        var rgba = new byte[64 * 32 * 4];
        ScreenCapture.WritePending(64, 32, rgba);

        Assert.Equal(new[] { (first, true), (second, true) }, reports);
        Assert.False(ScreenCapture.HasPending);
        Assert.True(ScreenCapture.TryReadPngSize(first, out var w, out var h));
        Assert.Equal((64, 32), (w, h));
        // Alpha left by blending is forced to opaque: a screenshot never has holes.
        var png = Texture.FromFile(first).ReadPixels(0, 0)!;
        Assert.All(png, c => Assert.Equal(1f, c.A));
    }

    [Fact]
    public void A_capture_that_cannot_be_written_logs_and_reports_failure()
    {
        // A regular file stands where the capture path needs a folder, so the write must fail.
        var blocker = world.Write("file", "x");
        var reports = new List<bool>();
        ScreenCapture.Captured += (_, ok) => reports.Add(ok);
        ScreenCapture.CaptureScreenshot(Path.Combine(blocker, "under-a-file.png"));
        ScreenCapture.CaptureScreenshot("");
        ScreenCapture.WritePending(4, 4, new byte[64]);
        // Two requests but one report: the empty path is refused with a log entry and raises no
        // event.
        Assert.Equal(new[] { false }, reports);
        Assert.True(Log.Contains("under-a-file.png", LogLevel.Error));
        Assert.True(Log.Contains("needs a file path", LogLevel.Error));
    }

    [Theory]
    [InlineData("not a png at all, but long enough to read")]
    [InlineData("short")]
    public void The_size_check_rejects_what_is_not_a_png(string text)
    {
        var f = world.Write("x.png", text);
        Assert.False(ScreenCapture.TryReadPngSize(f, out _, out _));
        Assert.False(ScreenCapture.TryReadPngSize(Path.Combine(world.Root, "absent.png"), out _, out _));
    }
}
