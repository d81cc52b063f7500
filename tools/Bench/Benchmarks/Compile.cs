/*
 * Gathers the main story scripts that exist on disk and two generated scripts of about 100,000
 * characters, then compiles each once and prints its time. The generated pair stress opposite
 * shapes: many small knots, and one very long expression.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Compile : Benchmark
{
    public override string Name => "compile";
    public override string About => "story compile time of the main scripts and of 100 KB of flat and of nested script";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var inputs = new List<(string Name, string Text)>();
        foreach (var lang in new[] { "EN", "PT", "ZH" })
        {
            var path = Path.Combine(Resources.ContentRoot, "stories", lang, "main.ink");
            if (File.Exists(path)) inputs.Add(($"main {lang}", File.ReadAllText(path)));
        }
        var flat = new System.Text.StringBuilder("VAR x = 1\n-> k0\n");
        int knots = 0;
        // Each knot diverts to the next, k0 to k1 and so on. When the loop ends, knots holds the
        // number the last choice points to, so the closing knot below gives it a target.
        for (; flat.Length < 100_000; knots++)
            flat.Append($"=== k{knots} ===\nA line with {{x > {knots}: a number|nothing}} in it.\n* [Choose {knots}] Chosen. -> k{knots + 1}\n");
        flat.Append($"=== k{knots} ===\n-> END\n");
        inputs.Add(("flat knots and choices", flat.ToString()));
        var sum = new System.Text.StringBuilder("~ temp v = ");
        while (sum.Length < 100_000) sum.Append("1 + ");
        sum.Append("1\n{v}\n-> END\n");
        inputs.Add(("one long sum", sum.ToString()));
        // An untimed compile first, so the first real input doesn't pay for loading the compiler's
        // code.
        Engine.Story.StoryCompiler.Compile("Warm up {1 + (2)}.\n* [a] -> END");
        foreach (var (name, text) in inputs)
        {
            var sw = Stopwatch.StartNew();
            var result = Engine.Story.StoryCompiler.Compile(text, name);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds;
            // Scales to 100,000 characters: 50,000 in 20 ms prints as 40 ms per 100 KB. The Max
            // keeps an empty script from dividing by zero.
            Console.WriteLine($"   {name}: {text.Length / 1024.0:0} KB in {ms:0} ms, {ms * 100_000 / Math.Max(1, text.Length):0} ms per 100 KB{(result.Success ? "" : " (with errors)")}");
        }
    }
}
