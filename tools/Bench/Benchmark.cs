using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// One benchmark: a class of its own under Benchmarks/, found by <see cref="Name"/> when the tool starts. The helpers
/// below are what several of them share.
/// </summary>
abstract class Benchmark
{
    /// <summary>What the command line calls it.</summary>
    public abstract string Name { get; }
    /// <summary>One line on what it measures.</summary>
    public abstract string About { get; }
    public abstract void Run();

    /// <summary>Times frames of a world already set up: median and worst of several runs, and bytes allocated per frame.</summary>
    protected static void TimeFrames(int warmup = 120, int frames = 600, int runs = 5)
    {
        for (int i = 0; i < warmup; i++) GameLoop.Frame(1f / 60f);
        var per = new List<double>();
        long bytes = 0;
        for (int r = 0; r < runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) GameLoop.Frame(1f / 60f);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            per.Add(sw.Elapsed.TotalMilliseconds / frames);
        }
        per.Sort();
        Console.WriteLine($"   frame: min {per[0]:0.000} ms, median {per[per.Count / 2]:0.000} ms, max {per[^1]:0.000} ms; allocated {bytes / (double)frames:0} bytes per frame");
    }

    /// <summary>Every scene a player can reach: the game's scene files, not the engine's samples.</summary>
    protected static List<string> GameScenes()
    {
        var root = Path.Combine(Resources.ContentRoot, SceneLoader.ScenesFolder);
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).StartsWith("samples", StringComparison.Ordinal))
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Runs the game in its window on one scene for some frames; the lines it logged.</summary>
    protected static List<string> RunWindow(string scene, int frames, out int exitCode, Dictionary<string, string>? environment = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(game);
        psi.Environment["VANTOR_SCENE"] = scene;
        psi.Environment["VANTOR_EXIT_AFTER"] = frames.ToString();
        psi.Environment["VANTOR_USER_DIR"] = Path.Combine(Path.GetTempPath(), "vantor-bench");
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); exitCode = -1; return ["the window did not close in time"]; }
        exitCode = p.ExitCode;
        return err.Result.Split('\n').Select(l => l.Trim()).ToList();
    }
}
