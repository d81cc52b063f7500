using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

/// <summary>
/// Measures what tests must not time: frame time, scene load and start-up time, allocations per frame.
/// Run: dotnet run --project tools/Bench -c Release -- [benchmark ...]   (no names: all)
/// Each benchmark is a class of its own in Benchmarks/, found by its name.
/// </summary>
public static class Program
{
    static readonly Dictionary<string, Benchmark> benchmarks = typeof(Program).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Benchmark)) && !t.IsAbstract)
        .Select(t => (Benchmark)Activator.CreateInstance(t)!)
        .ToDictionary(b => b.Name, StringComparer.Ordinal);

    public static int Main(string[] args)
    {
        Log.EchoToConsole = false;
        // Measuring must never touch a player's preferences or saves.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VANTOR_USER_DIR")))
            Engine.Platform.UserFolders.SetRoot(Path.Combine(Path.GetTempPath(), "vantor-bench"));
        var names = args.Length == 0 ? benchmarks.Keys.Order(StringComparer.Ordinal).ToArray() : args;
        foreach (var name in names)
        {
            if (!benchmarks.TryGetValue(name, out var b))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys.Order(StringComparer.Ordinal))}");
                return 2;
            }
            Console.WriteLine($"== {name}: {b.About}");
            b.Run();
        }
        return 0;
    }
}
