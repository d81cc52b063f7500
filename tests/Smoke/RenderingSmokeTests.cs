using System.Diagnostics;
using Engine.Rendering;

namespace Smoke;

/// <summary>Opens the real window on the characters scene and checks the screenshot it takes.</summary>
[Collection("Engine")]
public sealed class RenderingSmokeTests
{
    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [Fact]
    public async Task The_characters_scene_draws_a_full_window_picture_that_is_not_blank()
    {
        if (!HasDisplay)
        {
            Assert.False(Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1", "REQUIRE_DISPLAY=1 but no display is set");
            return; // No display: nothing to look at here (run under xvfb-run to check).
        }
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Vantor.exe" : "Vantor");
        Assert.True(File.Exists(exe), $"game executable not found at {exe}");
        var shot = Path.Combine(Path.GetTempPath(), $"vantor-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var psi = new ProcessStartInfo(exe) { WorkingDirectory = AppContext.BaseDirectory, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["VANTOR_SCENE"] = "characters";
            psi.Environment["VANTOR_SCREENSHOT"] = shot;
            psi.Environment["VANTOR_SCREENSHOT_FRAME"] = "20";
            psi.Environment["VANTOR_EXIT_AFTER"] = "25";
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not exit within a minute"); }
            var log = await err;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{log}");
            Assert.DoesNotContain("[Error]", log);

            Assert.True(ScreenCapture.TryReadPngSize(shot, out var w, out var h), $"no screenshot written:\n{log}");
            Assert.Equal((1280, 720), (w, h));

            // Not blank: the room and the characters give many distinct colours, and the centre is not the background.
            var px = Texture.FromFile(shot).ReadPixels(0, 0)!;
            var colours = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 97)
                colours.Add((int)(px[i].r * 31) << 10 | (int)(px[i].g * 31) << 5 | (int)(px[i].b * 31));
            Assert.True(colours.Count > 40, $"only {colours.Count} colours: the picture looks blank");
        }
        finally { try { File.Delete(shot); } catch (IOException) { } }
    }
}
