/*
 * Settles one scene for 720 frames, prints the bytes allocated per frame, then switches off one
 * root object at a time and measures again. The drop against the first figure shows what that
 * object costs.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Allocs : Benchmark
{
    public override string Name => "allocs";
    public override string About => "which object of a scene allocates in steady frames: each root object switched off in turn (BENCH_SCENE names the scene)";

    public override void Run()
    {
        var scene = Environment.GetEnvironmentVariable("BENCH_SCENE") is { Length: > 0 } named ? named : "Lighthouse_Outside";
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = scene;
        Boot.Start(boot);
        for (int i = 0; i < 60 * 12; i++) GameLoop.Frame(1f / 60f);
        Console.WriteLine($"   {scene}, all on: {Allocated():0.0} bytes per frame");
        // Iterates over a copy, since the frames run inside the loop may add or remove roots.
        foreach (var root in World.Roots.ToList())
        {
            // And binds before or: a root is skipped when inactive, or when it belongs to neither
            // the active nor the persistent scene.
            if (!root.ActiveSelf || root.Scene != SceneManager.ActiveScene && root.Scene != SceneManager.PersistentScene) continue;
            root.SetActive(false);
            for (int i = 0; i < 30; i++) GameLoop.Frame(1f / 60f);
            Console.WriteLine($"   without {root.Name,-28} {Allocated(),8:0.0} bytes per frame");
            root.SetActive(true);
            // Lets the restored object settle before the next one is measured.
            for (int i = 0; i < 30; i++) GameLoop.Frame(1f / 60f);
        }

        static double Allocated()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) GameLoop.Frame(1f / 60f);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 1200.0;
        }
    }
}
