/*
 * Drives the automaton directly, without booting the engine, and compares stepping alone with
 * stepping plus writing pixels. Both measurements share one grid, so the second carries on from
 * where the first stopped.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Life : Benchmark
{
    public override string Name => "life";
    public override string About => "generations per second of the microscope's 512 x 512 automaton on one core, alone and with its pixels";

    public override void Run()
    {
        var grid = new Vantor.LifeGrid(512, 512);
        // A fixed seed gives the same starting grid on every run.
        grid.Randomize(new Random(7), 0.35);
        var pixels = new uint[512 * 512];
        // Moves past the first random generations and warms the code before timing.
        for (int i = 0; i < 300; i++) grid.Step();
        Console.WriteLine($"   step alone: {Rate(() => grid.Step()):0} generations per second");
        Console.WriteLine($"   step and pixels: {Rate(() => { grid.Step(); grid.WritePixels(pixels, 0xffffffff, 0); }):0} generations per second");
        Console.WriteLine($"   population after the runs: {grid.Population}");

        // Median of five runs of two seconds each.
        static double Rate(Action generation)
        {
            var rates = new List<double>();
            for (int r = 0; r < 5; r++)
            {
                int n = 0;
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < 2) { generation(); n++; }
                // Divides by the time really taken, since the last generation may end after the
                // two seconds.
                rates.Add(n / sw.Elapsed.TotalSeconds);
            }
            rates.Sort();
            return rates[rates.Count / 2];
        }
    }
}
