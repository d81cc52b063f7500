using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

/// <summary>
/// The test assembly's entry point. Run by the test runner it does nothing; run with "save-writer" it is a child
/// process that saves one slot through the real save path, one generation after another, until it is killed. It says
/// "saved N" as each generation is reported whole, and with a pause given, stops before the rename of that many
/// generations' next write and says "paused", so a kill can be placed inside a write by event, not by luck of timing.
/// </summary>
public static class SaveWriterChild
{
    public const string Verb = "save-writer";

    /// <summary>args: verb, user root, slot, first generation, payload length, and optionally the number of generations
    /// after which to pause inside the next write.</summary>
    public static int Main(string[] args)
    {
        if (args.Length is not (5 or 6) || args[0] != Verb) return 0;
        Log.EchoToConsole = false;
        UserFolders.SetRoot(args[1]);
        int slot = int.Parse(args[2], CultureInfo.InvariantCulture);
        int first = int.Parse(args[3], CultureInfo.InvariantCulture), length = int.Parse(args[4], CultureInfo.InvariantCulture);
        int pauseAfter = args.Length == 6 ? int.Parse(args[5], CultureInfo.InvariantCulture) : -1;
        var handler = new StandaloneSaveHandler();
        // Warm the serialiser up first, so the kills fall across many writes rather than all inside the first.
        JsonRecords.TrySerialize(Generation(first, length), out _, out _);
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int generation = first; ; generation++)
        {
            if (generation - first == pauseAfter)
                AtomicFile.TempFileWritten = _ =>
                {
                    Console.Out.WriteLine("paused");
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                };
            bool reported = false;
            handler.SaveRecord(slot, Generation(generation, length), ok => reported = ok ? true : throw new IOException("save failed"));
            while (!reported) { MainThread.RunPending(); Thread.Yield(); }
            Console.Out.WriteLine($"saved {generation}");
            Console.Out.Flush();
        }
    }

    /// <summary>A record whose every part says which generation it belongs to.</summary>
    public static SaveData Generation(int generation, int length) => new()
    {
        playtime = generation,
        date = "2026-12-24T10:00:00",
        sceneName = "Kitchen",
        typeWriterText = new string((char)('a' + generation % 26), length),
        flagList = new Dictionary<string, bool> { ["generation" + generation] = true },
        sceneCountData = [new SceneCountData { key = "kitchen", value = generation }],
    };
}
