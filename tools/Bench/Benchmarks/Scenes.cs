using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Scenes : Benchmark
{
    public override string Name => "scenes";
    public override string About => "every scene headless: load time (its code's first run, then with warm code, then again), frame time and bytes allocated per steady frame";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var scenes = GameScenes();
        // First pass: each scene's own code runs for the first time in the process, as on a player's first visit.
        var firstPass = new Dictionary<string, double>();
        foreach (var scene in scenes)
        {
            Boot.Start(boot);
            firstPass[scene] = LoadAndFirstFrame(scene, out _);
        }
        Console.WriteLine($"   {"scene",-20} {"first load",10} {"warm code",10} {"(built)",8} {"again",8} {"frame",9} {"worst",9} {"bytes/frame",12}  now in");
        foreach (var scene in scenes)
        {
            // A fresh world for each, so its pictures, sounds and stories are read again; the code is warm now.
            Boot.Start(boot);
            double cold = LoadAndFirstFrame(scene, out var built);
            double again = LoadAndFirstFrame(scene, out _);
            // Past opening films and fades into the steady state (a scene may go on to another one: it is named).
            for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
            var per = new List<double>();
            long bytes = 0;
            for (int r = 0; r < 3; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 300; i++) GameLoop.Frame(1f / 60f);
                per.Add(sw.Elapsed.TotalMilliseconds / 300);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            per.Sort();
            var now = SceneManager.ActiveSceneName == scene ? "" : SceneManager.ActiveSceneName;
            Console.WriteLine($"   {scene,-20} {firstPass[scene],7:0.0} ms {cold,7:0.0} ms {built,5:0.0} ms {again,5:0.0} ms {per[1],6:0.000} ms {per[^1],6:0.000} ms {bytes / 300.0,12:0}  {now}");
        }

        static double LoadAndFirstFrame(string scene, out double built)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadNow(scene);
            built = sw.Elapsed.TotalMilliseconds;
            // Start methods run on the first frame: they are part of what the player waits for.
            GameLoop.Frame(1f / 60f);
            return sw.Elapsed.TotalMilliseconds;
        }
    }
}
