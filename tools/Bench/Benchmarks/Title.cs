/*
 * Opens the title in a real window three times and prints the line each run reports once it takes
 * input. The times come from the game's own output, so they depend on its exact wording.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Title : Benchmark
{
    public override string Name => "title";
    public override string About => "process start to a title that takes input, in the real window (needs a display)";

    public override void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var times = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var lines = RunWindow("TitleScreen", 30, out _);
            // A run without that line still gets an entry, so three results are printed.
            times.Add(lines.FirstOrDefault(l => l.StartsWith("Title interactive")) ?? "no report");
        }
        foreach (var t in times) Console.WriteLine("   " + t);
        var logo = Resources.Load<Engine.Video.Film>("films/logo/moonkeel.json");
        Console.WriteLine($"   (started normally, the studio logo plays first for {logo?.Length ?? 0:0.0} s; any press skips it after 0.3 s)");
    }
}
