/*
 * Boots the game five times in one process, timing the making of the options together with
 * Boot.Start. Once the five times are sorted, index 2 is the median.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Startup : Benchmark
{
    public override string Name => "startup";
    public override string About => "boot to the first scene, headless";

    public override void Run()
    {
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            var o = Vantor.GameBoot.Options();
            Boot.Start(o);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"   boot: first {times[^1]:0.0} ms (cold), median {times[2]:0.0} ms");
    }
}
