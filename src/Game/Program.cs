using Engine.Hosts;

namespace Vantor;

/// <summary>Starts the game in its window.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main()
    {
        var boot = GameBoot.Options();
        var window = new WindowOptions { Title = "Vantor" };
        // Developer aids for the smoke test and screenshots; players never set these.
        var shot = Environment.GetEnvironmentVariable("VANTOR_SCREENSHOT");
        if (!string.IsNullOrEmpty(shot)) window.ScreenshotPath = shot;
        if (int.TryParse(Environment.GetEnvironmentVariable("VANTOR_SCREENSHOT_FRAME"), out var f)) window.ScreenshotFrame = f;
        if (int.TryParse(Environment.GetEnvironmentVariable("VANTOR_EXIT_AFTER"), out var n)) window.ExitAfterFrames = n;
        if (int.TryParse(Environment.GetEnvironmentVariable("VANTOR_SWITCH_AT"), out var at)) window.SwitchAtFrame = at;
        var seconds = Environment.GetEnvironmentVariable("VANTOR_SCREENSHOT_SECONDS");
        if (!string.IsNullOrEmpty(seconds))
            window.ScreenshotSeconds = seconds.Split(',').Select(t => float.TryParse(t, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1).Where(v => v >= 0).Order().ToArray();
        window.SwitchToScene = Environment.GetEnvironmentVariable("VANTOR_SWITCH_TO");
        window.InputScriptPath = Environment.GetEnvironmentVariable("VANTOR_INPUT");
        if (int.TryParse(Environment.GetEnvironmentVariable("VANTOR_FIXED_FPS"), out var fps) && fps > 0) window.FixedFrameTime = 1f / fps;
        var scene = Environment.GetEnvironmentVariable("VANTOR_SCENE");
        if (!string.IsNullOrEmpty(scene)) boot.FirstScene = scene;
        using var host = new WindowHost(boot, window);
        host.Run();
    }
}

/// <summary>How every host starts this game.</summary>
public static class GameBoot
{
    /// <summary>Boot options with the game's assembly registered.</summary>
    public static BootOptions Options()
    {
        var o = new BootOptions
        {
            UserFolderName = "Vantor",
            UserFolderVariable = "VANTOR_USER_DIR",
            ContentVariable = "VANTOR_CONTENT",
            // The player's copy of the log, to send in when something goes wrong.
            LogToFile = true,
        };
        o.Assemblies.Add(typeof(GameBoot).Assembly);
        return o;
    }
}
