using Engine.Core;
using Engine.Hosts;
using Engine.Platform;

namespace Vantor.Soak;

/// <summary>
/// Random-input soak of scenes and fuzzing of content and player files, at any length.
///   dotnet run --project tools/Soak -- soak [--frames N] [--seed S] [scene ...]   (no scenes: every scene)
///   dotnet run --project tools/Soak -- fuzz [--cases N] [--seed S] [--kind K] [target ...]   (no targets: every target;
///                                           --kind: one kind of damage alone, e.g. every-number, deep-nesting, flip)
/// VANTOR_CONTENT names another content folder. Exits 1 when anything failed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("soak" or "fuzz"))
        {
            Console.Error.WriteLine("usage: soak [--frames N] [--seed S] [scene ...] | fuzz [--cases N] [--seed S] [--kind K] [target ...]");
            return 2;
        }
        Log.EchoToConsole = false;
        int count = args[0] == "soak" ? SceneSoak.TestFrames : 0, seed = 1;
        var names = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] is "--frames" or "--cases" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) { count = n; i++; }
            else if (args[i] == "--kind" && i + 1 < args.Length) { Mutator.Only = args[i + 1]; i++; }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var s)) { seed = s; i++; }
            else names.Add(args[i]);
        }
        var named = Environment.GetEnvironmentVariable("VANTOR_CONTENT");
        var content = !string.IsNullOrEmpty(named) && Directory.Exists(named) ? Path.GetFullPath(named) : Resources.FindContentRoot();
        // Never a player's own preferences or saves.
        var userRoot = Path.Combine(Path.GetTempPath(), "vantor-soak-" + Environment.ProcessId);
        try
        {
            return args[0] == "soak" ? Soak(content, userRoot, names, count, seed) : Fuzz(content, userRoot, names, count, seed);
        }
        finally
        {
            World.Reset();
            try { Directory.Delete(userRoot, recursive: true); } catch (IOException) { }
        }
    }

    static int Soak(string content, string userRoot, List<string> scenes, int frames, int seed)
    {
        if (scenes.Count == 0) scenes = SceneSoak.AllScenes(content);
        int failed = 0;
        var missing = SceneSoak.PlannedButMissing(content);
        foreach (var scene in scenes)
        {
            // Each scene starts as a new player; background writes of the last one may still be closing its folder.
            var player = Path.Combine(userRoot, scene);
            Directory.CreateDirectory(player);
            UserFolders.SetRoot(player);
            Log.Clear();
            var boot = GameBoot.Options();
            boot.ContentRoot = content;
            boot.FirstScene = scene;
            int sceneSeed = SceneSoak.SceneSeed(seed, scene);
            boot.Seed = sceneSeed;
            // As in the test command: each frame waits for the work already started, so a seed walks the same way.
            var host = new HeadlessHost(boot) { SettleEachFrame = true };
            var look = LookCheck.Attach();
            var result = SceneSoak.Drive(scene, frames, sceneSeed, () => host.Step(), missing);
            bool ok = result.Passed && look.Passed;
            if (!ok) failed++;
            Console.WriteLine((ok ? "ok   " : "FAIL ") + result + (look.Passed ? "" : "\n  on screen: " + look.ToString().Replace("\n", "\n  on screen: ")));
            World.Reset();
            UserFolders.ResetRoot();
        }
        Console.WriteLine($"{scenes.Count - failed} of {scenes.Count} scenes passed");
        return failed == 0 ? 0 : 1;
    }

    static int Fuzz(string content, string userRoot, List<string> targets, int cases, int seed)
    {
        if (cases <= 0) cases = ContentFuzz.TestCases;
        int failed = 0;
        var outcomes = ContentFuzz.Run(content, cases, seed, targets, o =>
        {
            if (o.Failure != null) { failed++; Console.WriteLine("FAIL " + o); }
            else if (Environment.GetEnvironmentVariable("VANTOR_FUZZ_VERBOSE") == "1") Console.WriteLine("ok   " + o);
        });
        var slowest = outcomes.OrderByDescending(o => o.Seconds).FirstOrDefault();
        Console.WriteLine($"{outcomes.Count - failed} of {outcomes.Count} cases passed" + (slowest != null ? $"; slowest {slowest}" : ""));
        return failed == 0 ? 0 : 1;
    }
}
