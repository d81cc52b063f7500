using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// The test assembly's entry point. Run by the test runner it does nothing; run with "prefs-writer" it is a child
/// process that saves preferences through the real write path, for tests that kill it mid-write.
/// </summary>
public static class PreferenceWriterChild
{
    public const string Verb = "prefs-writer";

    /// <summary>args: verb, mode ("pause" or "loop"), preference file, payload length.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != Verb) return 0;
        var (mode, file, length) = (args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (mode == "signal") return UntilSignalled(userRoot: file);
        var store = new PreferenceStore(file);
        if (mode == "pause")
        {
            // Stop between the finished temporary file and the rename, and say where, so the parent kills us there.
            AtomicFile.TempFileWritten = temp =>
            {
                Console.Out.WriteLine(temp);
                Console.Out.Flush();
                Thread.Sleep(Timeout.Infinite);
            };
            store.SetString("Payload", new string('n', length));
            store.SetInt("Generation", store.GetInt("Generation") + 1);
            store.Save();
            return 1;
        }
        // Loop: save new generations until killed, each with a payload that says which generation it belongs to.
        Console.Out.WriteLine("started");
        Console.Out.Flush();
        for (int generation = store.GetInt("Generation") + 1; ; generation++)
        {
            store.SetInt("Generation", generation);
            store.SetString("Payload", new string((char)('a' + generation % 26), length));
            store.Save();
        }
    }

    /// <summary>A program with a changed preference and nothing saved, ended by a signal: exit code 3 after the usual quit.</summary>
    static int UntilSignalled(string userRoot)
    {
        UserFolders.SetRoot(userRoot);
        bool quit = false;
        Application.QuitRequested += () => quit = true;
        using var signals = Application.ListenForEndSignals();
        Preferences.SetString("Payload", "changed, not yet saved");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        // The main loop of this little program: what the signal posts runs here.
        while (!quit)
        {
            Engine.Core.MainThread.RunPending();
            Thread.Sleep(5);
        }
        Application.NotifyExiting();
        return 3;
    }
}
