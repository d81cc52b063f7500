namespace Smoke;

/// <summary>A test that needs Wine and a display: skipped without them, unless REQUIRE_DISPLAY=1 makes the absence a failure.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1") return;
        if (!GameProcess.HasDisplay) Skip = "no display (set REQUIRE_DISPLAY=1 to make this a failure)";
        else if (WindowsBuildSmokeTests.Wine() == null) Skip = "no wine on the path (apt-get install wine64; REQUIRE_DISPLAY=1 makes this a failure)";
    }
}

[Collection("Player builds")]
public class WindowsBuildSmokeTests
{
    internal static string? Wine() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(d => new[] { Path.Combine(d, "wine"), Path.Combine(d, "wine64") })
            .Append("/usr/lib/wine/wine64").FirstOrDefault(File.Exists);

    // The Windows build is made on Linux and started under Wine: the title must come up with nothing wrong in the log.
    [WineFact]
    public void TheWindowsBuildReachesTheTitleUnderWine()
    {
        Assert.True(GameProcess.HasDisplay, "REQUIRE_DISPLAY=1 but there is no DISPLAY");
        var wine = Wine();
        Assert.True(wine != null, "REQUIRE_DISPLAY=1 but there is no wine on the path (apt-get install wine64)");
        var dir = Path.Combine(Path.GetTempPath(), "vantor-win-" + Guid.NewGuid().ToString("N"));
        var prefix = Path.Combine(dir, "wine");
        try
        {
            var game = Path.Combine(dir, "game");
            var build = SelfContainedBuildSmokeTests.Run("bash",
                [Path.Combine(SelfContainedBuildSmokeTests.RepositoryRoot(), "tools", "publish", "win-x64.sh"), game], null, 600);
            Assert.True(build.Code == 0, "the build failed:\n" + build.Output);
            foreach (var file in new[] { "Vantor.exe", "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "coreclr.dll", "content/game.json" })
                Assert.True(File.Exists(Path.Combine(game, file)), $"{file} is missing from the Windows build");
            Assert.Empty(Directory.GetFiles(game, "*.pdb"));
            // The workaround below is for Wine only: the build itself must not switch the protection off.
            Assert.DoesNotContain("WriteXorExecute", File.ReadAllText(Path.Combine(game, "Vantor.runtimeconfig.json")));

            var shot = Path.Combine(dir, "title.png");
            var env = new Dictionary<string, string>();
            foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables()) env[(string)e.Key] = (string?)e.Value ?? "";
            env["WINEPREFIX"] = prefix;
            env["WINEDEBUG"] = "-all";
            // No browser engine or desktop menus are made for the throwaway prefix, and a crash ends the run instead
            // of waiting in the debugger; that keeps the prefix's first start to a few seconds.
            env["WINEDLLOVERRIDES"] = "mshtml,winemenubuilder.exe,winedbg.exe=";
            // Wine 8 lacks what the .NET runtime's write-xor-execute memory needs: with it on, the runtime aborts at
            // start ("Internal CLR error" in a finalizer of dynamic methods). Windows has it; only this run turns it off.
            env["DOTNET_EnableWriteXorExecute"] = "0";
            env["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
            env["VANTOR_USER_DIR"] = WindowsPath(Path.Combine(dir, "user"));
            env["VANTOR_SCENE"] = "TitleScreen";
            env["VANTOR_SCREENSHOT"] = WindowsPath(shot);
            env["VANTOR_SCREENSHOT_FRAME"] = "40";
            env["VANTOR_EXIT_AFTER"] = "45";
            var run = SelfContainedBuildSmokeTests.Run(wine!, [Path.Combine(game, "Vantor.exe")], env, 300);
            // On a busy machine Wine 8 has been seen to fault in its own teardown after the game had quit in order (the
            // frame report is the game's last word on the way out): what is checked is that the game got there.
            Assert.True(run.Code == 0 || run.Output.Contains("Frames: "), $"the game exited with {run.Code} under Wine:\n{run.Output}");
            Assert.Contains("Title interactive", run.Output);
            Assert.Contains(SelfContainedBuildSmokeTests.VersionLine("win-x64"), run.Output);
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.True(File.Exists(shot), "no screenshot:\n" + run.Output);
            Assert.True(GameProcess.Inspect(shot).Colours > 20, "the title looks empty");
        }
        finally
        {
            // The prefix's server outlives the game by a few seconds; it is stopped before its folder goes.
            var server = new[] { "/usr/lib/wine/wineserver", "/usr/lib/wine/wineserver64", "/usr/bin/wineserver" }.FirstOrDefault(File.Exists);
            if (server != null && Directory.Exists(prefix))
                SelfContainedBuildSmokeTests.Run(server, ["-k"], new Dictionary<string, string> { ["WINEPREFIX"] = prefix }, 30);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // The game under Wine reads Windows paths; Wine shows the Linux root as drive Z.
    static string WindowsPath(string path) => "Z:" + path.Replace('/', '\\');
}
