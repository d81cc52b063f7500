/*
 * Checks the log's two outputs, the entries in memory and the file on disk, and the shortening of
 * paths in logged messages. LogFileTests opens real files below a temporary user root and follows
 * lines from memory to disk, through rollover and closing. LogPathTests logs paths directly, then
 * provokes failures in the stores and loaders, and reads the resulting entries. Log is static, so
 * each test must leave it without an open file and with its old write interval.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Tests.Platform;
using TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class LogFileTests : IDisposable
{
    readonly TempUserRoot root = new();
    /// <summary>
    /// Taken before a test changes the static interval, so that Dispose can give later tests the
    /// same value back.
    /// </summary>
    readonly TimeSpan interval = Log.FileWriteInterval;

    string Folder => Path.Combine(UserFolders.DataFolder, "logs");
    string Current => Path.Combine(Folder, "Vantor.log");

    public void Dispose()
    {
        // The file lies inside the temporary root, so it has to be closed before that folder is
        // disposed.
        Log.CloseFile();
        Log.FileWriteInterval = interval;
        root.Dispose();
    }

    static string Read(string path)
    {
        // The log may still have this file open for writing. On Windows, a reader that did not
        // share write access would be refused, so the sharing here is as wide as possible.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void LinesWaitInMemoryUntilAnErrorTheWriterOrTheEndPutsThemOnDisk()
    {
        Log.FileWriteInterval = TimeSpan.FromHours(1); // only an error or a flush writes
        Log.Info("before the file"); // e.g. the sound device, opened before the world
        // Lines logged before this call are not lost: "before the file" is expected in the file
        // further down.
        Assert.True(Log.OpenFile(Folder, "Vantor.log"));
        Log.Info("a quiet line");
        Assert.DoesNotContain("a quiet line", Read(Current)); // no file work on the logging thread

        using var written = new ManualResetEventSlim();
        Action signal = written.Set;
        // Subscribed before the error is logged, so the write cannot finish unheard. The finally
        // block takes the handler off again, because the event is static and would otherwise call
        // Set on a disposed event.
        Log.FileWritten += signal;
        try
        {
            Log.Error("something broke");
            // The writer thread puts it on disk by itself: nothing here flushes.
            Assert.True(written.Wait(Settle.HangGuard), "the error was not written");
        }
        finally { Log.FileWritten -= signal; }
        var text = Read(Current);
        Assert.Contains("before the file", text);
        Assert.Contains("a quiet line", text);
        Assert.Contains("[Error] something broke", text);

        Log.Warning("the last words");
        // With the interval at one hour and no error after the warning, only closing can put this
        // line on disk.
        Log.CloseFile(); // quitting
        Assert.Contains("[Warning] the last words", Read(Current));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void EachRunStartsAFileTheRunsBeforeAreKeptAndAFileRollsOverAtItsCap()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Current, "the run before\n");
        // The existing Vantor.log is moved to Vantor.1.log before the new file starts.
        Assert.True(Log.OpenFile(Folder, "Vantor.log", maxBytes: 4096, keep: 2));
        Assert.Contains("the run before", File.ReadAllText(Path.Combine(Folder, "Vantor.1.log")));

        var line = new string('x', 200);
        for (int i = 0; i < 100; i++)
        {
            Log.Info($"{i:000} {line}");
            if (i % 5 == 0) Log.Flush();
        }
        Log.CloseFile();
        var files = Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "Vantor.1.log", "Vantor.2.log", "Vantor.log" }, files);
        // A file may pass the cap by its last batch. The allowance is six lines of 220 bytes,
        // giving 4096 + 1320 = 5416 bytes. The hundred lines come to more than 20,000 bytes, so
        // older files must have been dropped to leave three.
        foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(Folder, f!)).Length, 1, 4096 + 6 * 220);
        Assert.Contains("099 ", Read(Current)); // the newest lines are in the current file
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLeavesTheLogInMemoryWithAWarning()
    {
        // An ordinary file stands where the folder should be, so no log file can be created inside
        // it.
        var blocker = Path.Combine(root.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        Assert.False(Log.OpenFile(blocker, "Vantor.log"));
        Assert.Null(Log.FilePath);
        Log.Error("still logged");
        Assert.True(Log.Contains("still logged", LogLevel.Error));
        Assert.True(Log.Contains("No log file", LogLevel.Warning));
    }

    [Fact]
    public void ATestWorldKeepsItsLogInItsOwnUserFolder()
    {
        string file;
        using (var w = new TestWorld(firstScene: ""))
        {
            file = Log.FilePath!;
            Assert.StartsWith(w.UserRoot, file);
            Log.Info("from the test");
            Assert.True(File.Exists(file));
        }
        Assert.Null(Log.FilePath); // closed with the world, before its folder goes
    }
}

[Collection("Engine")]
public sealed class LogPathTests : IDisposable
{
    readonly TempUserRoot root = new();

    public void Dispose() => root.Dispose();

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Fact]
    public void LinesNameFilesByTheirFolderNeverByTheFullPath()
    {
        var content = Resources.ContentRoot;
        // The quoted path shows that a path is shortened in the middle of a sentence too. The
        // "extra" row begins with the same characters as the home folder but is a different
        // folder, so a match must end at a separator.
        var cases = new (string logged, string shown)[]
        {
            (Path.Combine(content, "scenes", "a.json"), Path.Combine("content", "scenes", "a.json")),
            (Path.Combine(UserFolders.DataFolder, "SaveData", "SavedGame_1.data"), Path.Combine("<user data>", "SaveData", "SavedGame_1.data")),
            (Path.Combine(UserFolders.ConfigFolder, "preferences.json"), Path.Combine("<user settings>", "preferences.json")),
            (Path.Combine(Home, "Desktop", "notes.txt"), Path.Combine("~", "Desktop", "notes.txt")),
            ($"Could not find file '{Path.Combine(Home, "x.txt")}'.", $"Could not find file '{Path.Combine("~", "x.txt")}'."),
            (Home + "extra" + Path.DirectorySeparatorChar + "y", Home + "extra" + Path.DirectorySeparatorChar + "y"), // another folder
            ("scenes/kitchen.json: line 3", "scenes/kitchen.json: line 3"),
        };
        foreach (var (logged, shown) in cases)
        {
            Log.Clear();
            Log.Info(logged);
            Assert.Equal(shown, Log.Entries[^1].Message);
            Assert.Equal(shown, LogPath.Of(logged));
        }
    }

    [Fact]
    public void TheLoadersAndStoresThatNameFilesLogThemRelative()
    {
        var store = FileStore.UserData;
        store.ReadText("missing.txt");           // the exception's own message names the full path
        // The path climbs out of the user data folder, which gives the store something to refuse
        // and log.
        store.ResolvePath("../outside.txt");
        SceneManager.LoadNow("NoSuchScene");
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(Path.Combine(UserFolders.ConfigFolder, Preferences.FileName), "{{{");
        // Called only to make the preferences read the broken file written above; its result does
        // not matter.
        Preferences.HasKey("x");
        // Each of the four provoked failures should leave an entry. Without this count, the loop
        // below would pass on an empty log.
        Assert.True(Log.Entries.Count >= 4);
        foreach (var e in Log.Entries)
        {
            Assert.DoesNotContain(root.Path, e.Message);
            Assert.DoesNotContain(Resources.ContentRoot, e.Message);
        }
        Assert.True(Log.Contains(Path.Combine("<user data>", "missing.txt"), LogLevel.Error));
        Assert.True(Log.Contains("not found under content/scenes", LogLevel.Error));
    }
}
