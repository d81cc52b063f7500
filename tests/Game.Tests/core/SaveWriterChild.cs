using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Vantor;

namespace Game.Tests;

/// <summary>
/// The test assembly's entry point. Run by the test runner it does nothing; run with "save-writer" it is a child
/// process that saves one slot through the real save path, one generation after another, until it is killed.
/// </summary>
public static class SaveWriterChild
{
    public const string Verb = "save-writer";

    /// <summary>args: verb, user root, slot, first generation, payload length.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 5 || args[0] != Verb) return 0;
        Log.EchoToConsole = false;
        UserFolders.SetRoot(args[1]);
        int slot = int.Parse(args[2], CultureInfo.InvariantCulture);
        int first = int.Parse(args[3], CultureInfo.InvariantCulture), length = int.Parse(args[4], CultureInfo.InvariantCulture);
        var handler = new StandaloneSaveHandler();
        // Warm the serialiser up first, so the kills fall across many writes rather than all inside the first.
        JsonRecords.TrySerialize(Generation(first, length), out _, out _);
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int generation = first; ; generation++)
        {
            bool reported = false;
            handler.SaveRecord(slot, Generation(generation, length), ok => reported = ok ? true : throw new IOException("save failed"));
            while (!reported) { MainThread.RunPending(); Thread.Yield(); }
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
