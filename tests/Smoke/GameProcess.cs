using System.Diagnostics;
using StbImageSharp;

namespace Smoke;

/// <summary>A test that needs a display: skipped without one, unless REQUIRE_DISPLAY=1 makes the absence a failure.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameProcess.HasDisplay && Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") != "1")
            Skip = "no display (set REQUIRE_DISPLAY=1 to make this a failure)";
    }
}

/// <summary>A table of cases that needs a display, skipped or failed like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GameProcess.HasDisplay && Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") != "1")
            Skip = "no display (set REQUIRE_DISPLAY=1 to make this a failure)";
    }
}

/// <summary>Runs the real game executable in its window for a few frames and takes a screenshot.</summary>
public static class GameProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public sealed record Result(int ExitCode, string Output, string ScreenshotPath);

    /// <summary>Runs a scene. The game steps 1/60 s a frame whatever the machine's speed, so a frame number is a moment of
    /// the scene; the timeout only catches a game that hangs, so it is far longer than any run takes on a busy machine.</summary>
    /// <param name="screen">A virtual screen of this size of the game's own (xvfb-run) instead of the display.</param>
    /// <param name="preferences">The preference file the game starts with.</param>
    /// <param name="shotName">The kept screenshot's name; the scene's by default.</param>
    public static Result Run(string scene, int screenshotFrame = 20, int exitAfter = 30, int timeoutSeconds = 600,
        (int Width, int Height)? screen = null, string? preferences = null, string? shotName = null)
    {
        Assert.True(HasDisplay, "REQUIRE_DISPLAY=1 but there is no DISPLAY");
        var dir = Path.Combine(Path.GetTempPath(), "vantor-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (preferences != null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "user", "config"));
            File.WriteAllText(Path.Combine(dir, "user", "config", "preferences.json"), preferences);
        }
        try { return RunIn(dir, scene, screenshotFrame, exitAfter, timeoutSeconds, screen, shotName ?? scene); }
        // The run's folder (user files, log, screenshot) goes; only the kept screenshot stays.
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    static Result RunIn(string dir, string scene, int screenshotFrame, int exitAfter, int timeoutSeconds, (int Width, int Height)? screen, string shotName)
    {
        var shot = Path.Combine(dir, Path.GetFileName(shotName) + ".png");
        var game = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        Assert.True(File.Exists(game), $"game not built at {game}");
        var psi = new ProcessStartInfo(screen == null ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (screen is { } size)
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {size.Width}x{size.Height}x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(game);
        psi.Environment["VANTOR_SCENE"] = scene;
        psi.Environment["VANTOR_SCREENSHOT"] = shot;
        psi.Environment["VANTOR_SCREENSHOT_FRAME"] = screenshotFrame.ToString();
        psi.Environment["VANTOR_EXIT_AFTER"] = exitAfter.ToString();
        psi.Environment["VANTOR_FIXED_FPS"] = "60";
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(dir, "user");
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); Assert.Fail($"game did not exit within {timeoutSeconds} s"); }
        p.WaitForExit();
        var output = stdout.Result + stderr.Result;
        // Keep the latest screenshot where a developer can open it; the test reads that copy.
        if (File.Exists(shot))
        {
            var keep = Path.Combine(Path.GetTempPath(), "vantor-smoke");
            Directory.CreateDirectory(keep);
            var kept = Path.Combine(keep, Path.GetFileName(shotName) + ".png");
            File.Copy(shot, kept, overwrite: true);
            shot = kept;
        }
        return new Result(p.ExitCode, output, shot);
    }

    /// <summary>What a scripted run left: its exit code, its output and the folder of its user files and screenshots.</summary>
    public sealed record Played(int ExitCode, string Output, string Folder);

    /// <summary>
    /// Runs the game in its window on a scene and plays an input script into it (key, text and mouse events through
    /// SDL's queue, as devices send them); the script ends the run. <paramref name="check"/> sees the run's folder
    /// before it goes; its screenshots are kept in the temp folder's "vantor-smoke".
    /// </summary>
    public static void Play(string scene, string script, Action<Played> check, int timeoutSeconds = 180)
    {
        Assert.True(HasDisplay, "REQUIRE_DISPLAY=1 but there is no DISPLAY");
        var dir = Path.Combine(Path.GetTempPath(), "vantor-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var scriptFile = Path.Combine(dir, "input.txt");
            File.WriteAllText(scriptFile, script);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vantor.dll"));
            psi.Environment["VANTOR_SCENE"] = scene;
            psi.Environment["VANTOR_INPUT"] = scriptFile;
            psi.Environment["VANTOR_USER_DIR"] = Path.Combine(dir, "user");
            psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); Assert.Fail($"game did not exit within {timeoutSeconds} s"); }
            p.WaitForExit();
            var keep = Path.Combine(Path.GetTempPath(), "vantor-smoke");
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(dir, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
            check(new Played(p.ExitCode, stdout.Result + stderr.Result, dir));
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    /// <summary>Width, height and number of distinct colours of a PNG.</summary>
    public static (int Width, int Height, int Colours) Inspect(string png)
    {
        using var f = File.OpenRead(png);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < img.Data.Length; i += 3 * 7)
            colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        return (img.Width, img.Height, colours.Count);
    }

    /// <summary>The share of pixels in a corner quarter of a PNG that are not black (0 to 1).</summary>
    public static double LitShare(string png, bool right, bool top)
    {
        using var f = File.OpenRead(png);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        int x0 = right ? img.Width / 2 : 0, y0 = top ? 0 : img.Height / 2, lit = 0, all = 0;
        for (int y = y0; y < y0 + img.Height / 2; y += 3)
            for (int x = x0; x < x0 + img.Width / 2; x += 3)
            {
                int i = (y * img.Width + x) * 3;
                all++;
                if (img.Data[i] + img.Data[i + 1] + img.Data[i + 2] > 24) lit++;
            }
        return all == 0 ? 0 : lit / (double)all;
    }
}
