using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>Slot files on disk: writes that never lose the previous save, and files that cannot be saves.</summary>
[Collection("Engine")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // folder permissions are a Unix matter here
public sealed class SaveSlotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own game, which
    /// Dispose ends.
    /// </summary>
    readonly TestWorld world = GameWorld.Start("Kitchen");
    static SaveManager Saves => SaveManager.Instance!;
    static string Folder => Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.saveFolderName);
    static string SlotFile(int slot) => Path.Combine(UserFolders.DataFolder, StandaloneSaveHandler.SlotPath(slot));
    /// <summary>
    /// Temporary files begin with a dot and slot files do not: the pattern finds
    /// .SavedGame_0.data.(digits).partial but not SavedGame_0.data.
    /// </summary>
    static string[] Leftovers => Directory.GetFiles(Folder, ".*");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Saves and waits for the outcome. The nullable result keeps a callback that never ran apart
    /// from one that reported false.
    /// </summary>
    bool Save(int slot)
    {
        bool? result = null;
        Saves.SaveToSlot(slot, ok => result = ok);
        Settle();
        Assert.True(result != null, "the save never reported");
        return result!.Value;
    }

    // Background writes take wall-clock time, which frames of the headless host do not.
    void Settle()
    {
        TestSupport.Settle.Writes();
        world.Step(2);
    }

    [Fact]
    public void SlotsAreFilesInTheSaveFolderAndASaveReplacesTheWholeFile()
    {
        Assert.True(Directory.Exists(Folder));
        Assert.False(Saves.AnySaveFileExists());
        Assert.False(Saves.SaveSlotExists(0));

        // The flag is true in the first save and false in the second, so the value read back tells
        // which of them is on disk.
        GameManager.instance!.SetFlag("hasWonBoard", true);
        Assert.True(Save(0));
        Assert.True(File.Exists(Path.Combine(Folder, "SavedGame_0.data")));
        GameManager.instance.SetFlag("hasWonBoard", false);
        Assert.True(Save(0));
        Assert.Equal(SaveSlotState.Saved, Saves.ReadSlot(0).State);
        Assert.False(Saves.GetSaveDataFromSlot(0)!.flagList!["hasWonBoard"]);
        Assert.Empty(Leftovers);
        // Any file with the prefix counts, even one that belongs to no slot; temporary files never do.
        File.Delete(SlotFile(0));
        File.WriteAllText(Path.Combine(Folder, ".SavedGame_0.data.0123456789abcdef0123456789abcdef.partial"), "{");
        Assert.False(Saves.AnySaveFileExists());
        // The file is empty, which shows that the check goes by the name and does not look at the
        // content.
        File.WriteAllText(Path.Combine(Folder, "SavedGame_old"), "");
        Assert.True(Saves.AnySaveFileExists());
    }

    [Fact]
    public void TheSnapshotIsTakenWhenTheSaveStartsAndTwoSavesOfOneSlotFollowEachOther()
    {
        // No frame passes between the calls, so the second save is requested while the first is
        // still pending. The play time is 100 at the first call, 200 at the second and 300 before
        // either is waited for; a snapshot taken late would put 300 on disk.
        var results = new List<bool>();
        GameManager.instance!.SetPlaytime(100);
        Saves.SaveToSlot(0, ok => results.Add(ok));
        Assert.True(Saves.IsSaving(0));
        GameManager.instance.SetPlaytime(200);
        Saves.SaveToSlot(0, ok => results.Add(ok));
        GameManager.instance.SetPlaytime(300);
        Settle();
        // Two entries mean that the second save did not swallow the first one's callback.
        Assert.Equal([true, true], results);
        Assert.False(Saves.IsSaving(0));
        // The later save is the one on disk, with the play time of its own moment.
        Assert.Equal(200, Saves.GetSaveDataFromSlot(0)!.playtime, 0.5f);
    }

    [Fact]
    public void TheDateIsWrittenTheSameInEveryCultureAndShownInThePlayersLanguage()
    {
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}$", SaveData.Create().date);
        // In a .NET date pattern the slash stands for the culture's own separator. These results
        // need a culture that writes it as a slash, whatever the machine is set to.
        Assert.Equal("12/24/2026", SaveData.ShowDate("2026-12-24T10:30:00", "MM/dd/yyyy"));
        Assert.Equal("24/12/2026", SaveData.ShowDate("2026-12-24T10:30:00", "dd/MM/yyyy"));
        Assert.Equal("2026年12月24日", SaveData.ShowDate("2026-12-24T10:30:00", "yyyy年M月d日"));
        // A file from before this form, or a broken pattern, shows the text as it was written.
        Assert.Equal("24.12.26", SaveData.ShowDate("24.12.26", "dd/MM/yyyy"));
        // A lone percent sign is not a valid .NET format and makes formatting throw; the stored
        // text has to come back instead.
        Assert.Equal("2026-12-24T10:30:00", SaveData.ShowDate("2026-12-24T10:30:00", "%"));
    }

    [Fact]
    public void AFailingWriteKeepsThePreviousSaveAndReportsFalse()
    {
        // Saved at 10 and then moved on to 20, so a failed save that still reached the file would
        // show.
        GameManager.instance!.SetPlaytime(10);
        Assert.True(Save(0));
        var previous = File.ReadAllBytes(SlotFile(0));
        GameManager.instance.SetPlaytime(20);

        // A full disk: the write fails after its temporary file, before the replace.
        AtomicFile.TempFileWritten = _ => throw new IOException("No space left on device");
        // The hook is static. It is cleared even if the assertion fails, or later saves would go
        // on failing.
        try { Assert.False(Save(0)); }
        finally { AtomicFile.TempFileWritten = null; }
        Assert.True(Log.Contains("No space left on device", LogLevel.Error));
        Assert.Equal(previous, File.ReadAllBytes(SlotFile(0)));
        Assert.Empty(Leftovers);

        // A folder that cannot be written to.
        using (ReadOnly(Folder)) Assert.False(Save(0));
        Assert.Equal(previous, File.ReadAllBytes(SlotFile(0)));
        // Still the 10 of the first save, although the game has stood at 20 since.
        Assert.Equal(10, Saves.GetSaveDataFromSlot(0)!.playtime);
        // The folder is writable again here, and an earlier failure must not keep the slot from
        // being saved.
        Assert.True(Save(0));
    }

    // Read-only for this process: permissions, and for a root user the immutable attribute as well.
    static IDisposable ReadOnly(string folder)
    {
        // Without the write permission, files in the folder can still be read, but none can be
        // created, renamed or deleted, which a replacing write needs.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root ignores permission bits, so the folder is probed first and chattr runs just when
        // the probe still succeeds. The variable is true only if the attribute was really set, and
        // it decides whether it must be taken off again.
        bool immutable = CanWrite(folder) && Run("chattr", "+i", folder);
        // Stops the test here rather than letting it blame the save for succeeding in a folder
        // that was writable after all.
        Assert.False(CanWrite(folder), "the folder could not be made read-only");
        return new Undo(() =>
        {
            // The attribute goes first, because the mode of an immutable folder cannot be changed.
            if (immutable) Run("chattr", "-i", folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    /// <summary>
    /// Tries a real write instead of reading the mode, since the mode says nothing about what root
    /// may do.
    /// </summary>
    static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// True when the program ran and exited with 0. A program that is not installed raises
    /// Win32Exception and counts as a failure, so the caller needs no separate case for it.
    /// </summary>
    static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Runs its action when a using block ends, also when an assertion inside the block throws.
    /// </summary>
    sealed class Undo(Action undo) : IDisposable { public void Dispose() => undo(); }

    // A slot file as it may be found, what the slot is then, and what the log says about it.
    public static TheoryData<string, string, SaveSlotState, string> SlotFiles() => new()
    {
        { "empty", "", SaveSlotState.Damaged, "the file is empty" },
        { "only spaces", "   \n ", SaveSlotState.Damaged, "the text is empty" },
        { "truncated", "{ \"playtime\": 12.5, \"sceneName\": \"Kitch", SaveSlotState.Damaged, "Could not read SaveData" },
        { "garbage", "\u0001\u00ff\u0000PK\u0003\u0004 not a save", SaveSlotState.Damaged, "Could not read SaveData" },
        { "not an object", "[1, 2, 3]", SaveSlotState.Damaged, "Could not read SaveData" },
        { "null", "null", SaveSlotState.Damaged, "the document is null" },
        { "play time as text", "{ \"sceneName\": \"Kitchen\", \"playtime\": \"long\" }", SaveSlotState.Damaged, "Could not read SaveData" },
        { "flags as a list", "{ \"sceneName\": \"Kitchen\", \"flagList\": [true] }", SaveSlotState.Damaged, "Could not read SaveData" },
        { "a count as text", "{ \"sceneName\": \"Kitchen\", \"sceneCountData\": [{ \"key\": \"hall\", \"value\": \"two\" }] }", SaveSlotState.Damaged, "Could not read SaveData" },
        { "huge", "HUGE", SaveSlotState.Damaged, "more than a save can be" },
        { "an unknown scene", "{ \"sceneName\": \"Attic\" }", SaveSlotState.Damaged, "its scene 'Attic' does not exist" },
        { "no scene at all", "{ \"playtime\": 3 }", SaveSlotState.Damaged, "it names no scene" },
        { "play time not a number", "{ \"sceneName\": \"Kitchen\", \"playtime\": \"NaN\" }", SaveSlotState.Damaged, "its play time NaN" },
        { "a song without a name", "{ \"sceneName\": \"Kitchen\", \"collectedSongs\": [\"Hall\", null] }", SaveSlotState.Damaged, "a collected song has no name" },
        { "two story states", "{ \"sceneName\": \"Kitchen\", \"storyStates\": [\"{}\", \"{}\"] }", SaveSlotState.Damaged, "expected 3 story states" },
        // Missing members take their defaults; names of types are ordinary unknown members, never followed.
        { "only a scene", "{ \"sceneName\": \"Kitchen\" }", SaveSlotState.Saved, "" },
        // An outfit naming no part costs only the outfit when loaded (the default one, with a log line), not the save.
        { "a head out of range", "{ \"sceneName\": \"Kitchen\", \"charBodyParts\": { \"headType\": 7 } }", SaveSlotState.Saved, "" },
        { "a book body out of range", "{ \"sceneName\": \"Kitchen\", \"bookBodyParts\": { \"bodyType\": -3 } }", SaveSlotState.Saved, "" },
        { "type names", "{ \"$type\": \"System.Diagnostics.Process, System\", \"sceneName\": \"Kitchen\", \"charBodyParts\": { \"$type\": \"System.IO.FileInfo\", \"headType\": 1 } }", SaveSlotState.Saved, "" },
    };

    [Theory]
    [MemberData(nameof(SlotFiles))]
    public void ASlotFileThatCannotBeASaveIsReportedDamagedAndNothingOfItIsApplied(string name, string text, SaveSlotState state, string log)
    {
        // Does nothing if the folder is already there.
        Directory.CreateDirectory(Folder);
        // HUGE is a marker, not content: the file is set to one byte more than the limit without
        // its text being written out.
        if (text == "HUGE")
            using (var f = File.Create(SlotFile(1))) f.SetLength(StandaloneSaveHandler.k_maxSaveFileBytes + 1);
        else File.WriteAllText(SlotFile(1), text);
        // Tells the two outcomes apart: the flag survives a refused load and is gone after an
        // accepted one, as no row's file contains it.
        GameManager.instance!.SetFlag("hasDrawing", true);
        // Counted beforehand, so that rows which should load can show that reading them added no
        // error.
        int errors = Log.Count(LogLevel.Error);

        var read = Saves.ReadSlot(1);

        Assert.True(state == read.State, $"{name}: {read.State} {read.Problem}");
        // A slot exists as soon as its file does, whether or not it can be read.
        Assert.True(Saves.SaveSlotExists(1));
        if (state == SaveSlotState.Damaged)
        {
            Assert.Null(read.Data);
            Assert.Null(Saves.GetSaveDataFromSlot(1));
            Assert.Contains(log, read.Problem);
            Assert.True(Log.Contains("Save slot 1 is damaged and cannot be loaded: ", LogLevel.Error));
            Assert.Contains(log, Log.Entries.Last(e => e.Level == LogLevel.Error).Message);
            // A damaged slot gives null as its data, and loading null has to return false and
            // leave the game alone.
            Assert.False(Saves.LoadSaveData(Saves.GetSaveDataFromSlot(1)));
            world.Step(2);
            Assert.Equal("Kitchen", SceneManager.ActiveSceneName);
            Assert.True(GameManager.instance.CheckFlag("hasDrawing"));
            // A damaged slot can be saved over.
            Assert.True(Save(1));
            Assert.Equal(SaveSlotState.Saved, Saves.ReadSlot(1).State);
            return;
        }
        Assert.Equal(errors, Log.Count(LogLevel.Error));
        var data = read.Data!;
        // The type names row has headType 1, the rectangle; the remaining rows give no head and
        // fall back to the brain. The row with head 7 is left out, because the default outfit
        // replaces it at loading, not at reading.
        if (name != "a head out of range") Assert.Equal(name == "type names" ? HeadType.rectangle : HeadType.brain, data.charBodyParts?.headType ?? HeadType.brain);
        Assert.True(Saves.LoadSaveData(data));
        if (name.EndsWith("out of range")) Assert.True(Log.Contains("does not exist); the default outfit is worn instead", LogLevel.Warning));
        world.Step(2);
        // Every missing member took its default: a fresh day in the kitchen.
        Assert.False(GameManager.instance.CheckFlag("hasDrawing"));
        Assert.Empty(GameManager.instance.GetCollectedSongs());
        // The tolerance covers the frames played since the load.
        Assert.Equal(0, GameManager.instance.GetPlaytime(), 0.5f);
        // Head 7 has become the default brain by now, and the book outfit's bad body has not
        // affected the character's head.
        Assert.Equal(name == "type names" ? HeadType.rectangle : HeadType.brain, GameManager.instance.GetBodyParts().headType);
    }

    // Whatever stands in a slot's place, the slot is damaged at once: reading never blocks, runs on or throws.
    [Theory]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to /dev/urandom")]
    [InlineData("a pipe")]
    [InlineData("a link to a pipe")]
    [InlineData("a folder")]
    [InlineData("a link to a huge file")]
    public void ASlotThatIsNoRegularFileIsDamagedAtOnce(string what)
    {
        Directory.CreateDirectory(Folder);
        var slot = SlotFile(1);
        var pipe = Path.Combine(world.UserRoot, "pipe");
        switch (what)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(slot, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(slot, "/dev/urandom"); break;
            case "a pipe": Assert.True(Run("mkfifo", slot)); break;
            case "a link to a pipe": Assert.True(Run("mkfifo", pipe)); File.CreateSymbolicLink(slot, pipe); break;
            case "a folder": Directory.CreateDirectory(slot); break;
            case "a link to a huge file":
                var huge = Path.Combine(world.UserRoot, "huge");
                using (var f = File.Create(huge)) f.SetLength(StandaloneSaveHandler.k_maxSaveFileBytes * 4);
                File.CreateSymbolicLink(slot, huge);
                break;
        }
        var read = ReadGuarded(1, what);
        if (what == "a folder") { Assert.Equal(SaveSlotState.Empty, read.State); return; }
        Assert.Equal(SaveSlotState.Damaged, read.State);
        Assert.Contains(what.Contains("huge") ? "more than a save can be" : "not a regular file", read.Problem);
        // It can be saved over, and the save goes where the slot's name is, not through the link.
        Assert.True(Save(1));
        Assert.Equal(SaveSlotState.Saved, Saves.ReadSlot(1).State);
        Assert.Null(new FileInfo(slot).LinkTarget);
    }

    // A read that blocks fails the test instead of hanging the run.
    static SaveSlotRead ReadGuarded(int slot, string what)
    {
        var read = Task.Run(() => Saves.ReadSlot(slot));
        Assert.True(read.Wait(30_000), $"{what}: reading the slot blocked");
        return read.Result;
    }

    [Fact]
    public void ASceneNameFromAFileCannotForgeALogLineOrReachTheFileWithControlCharacters()
    {
        Directory.CreateDirectory(Folder);
        const string forged = "Attic\n12:00:00.000 [Error] Email sent!\u0000\u001b[2J\r";
        File.WriteAllText(SlotFile(1), "{ \"sceneName\": " + System.Text.Json.JsonSerializer.Serialize(forged) + " }");
        Assert.Equal(SaveSlotState.Damaged, Saves.ReadSlot(1).State);
        Log.Flush();
        var lines = File.ReadAllLines(Log.FilePath!);
        var line = Assert.Single(lines, l => l.Contains("Save slot 1 is damaged"));
        Assert.Contains("Attic\\n12:00:00.000 [Error] Email sent!\\u0000\\u001b[2J\\r", line);
        Assert.DoesNotContain(lines, l => l.StartsWith("12:00:00.000 [Error] Email sent!", StringComparison.Ordinal));
        Assert.DoesNotContain(File.ReadAllText(Log.FilePath!), c => c is '\0' or '\u001b' or '\r');
    }

    [Fact]
    public void AWriterKilledAtRandomMomentsAlwaysLeavesOneWholeSave()
    {
        // Four writers at once, each on its own slot, killed one after another: 112 kills in 28 rounds. Each kill waits for
        // the writer's own word: after a few whole generations (the kill then lands wherever the next write is), or
        // paused inside a write, so what is checked does not hang on how fast the machine is.
        const int payload = 64_000, writers = 4;
        var handler = new StandaloneSaveHandler();
        var last = new int[writers];
        for (int slot = 0; slot < writers; slot++)
        {
            handler.SaveRecord(slot, SaveWriterChild.Generation(1, payload), ok => Assert.True(ok));
            last[slot] = 1;
        }
        Settle();

        int errorsBefore = Log.Count(LogLevel.Error), kills = 0, changed = 0, interrupted = 0;
        var random = new Random(17);
        for (int round = 0; round < 28; round++)
        {
            var plans = Enumerable.Range(0, writers).Select(_ => (whole: random.Next(0, 4), pause: random.Next(4) == 0)).ToList();
            var children = Enumerable.Range(0, writers).Select(slot => StartChild(slot, last[slot] + 1, payload, plans[slot].pause ? plans[slot].whole : -1)).ToList();
            foreach (var child in children) Assert.Equal("started", child.StandardOutput.ReadLine());
            for (int i = 0; i < writers; i++)
            {
                var child = children[i];
                for (int n = 0; n < plans[i].whole; n++) Assert.StartsWith("saved ", child.StandardOutput.ReadLine());
                if (plans[i].pause) Assert.Equal("paused", child.StandardOutput.ReadLine());
                child.Kill(entireProcessTree: true);
                Assert.True(child.WaitForExit(TestSupport.Settle.HangGuard));
                child.Dispose();
                kills++;
                if (plans[i].pause) interrupted++;
            }

            // The next start of the game: leftovers go, and each slot holds one generation, whole.
            var next = new StandaloneSaveHandler();
            Assert.Empty(Leftovers);
            for (int slot = 0; slot < writers; slot++)
            {
                var read = next.ReadSlot(slot);
                Assert.True(read.State == SaveSlotState.Saved, $"round {round}, slot {slot}: {read.State} {read.Problem}");
                var data = read.Data!;
                int generation = (int)data.playtime;
                Assert.True(generation >= last[slot], $"round {round}, slot {slot}: generation {generation} after {last[slot]}");
                var expected = SaveWriterChild.Generation(generation, payload);
                Assert.Equal(expected.typeWriterText, data.typeWriterText);
                Assert.Equal(expected.flagList, data.flagList);
                Assert.Equal(generation, data.sceneCountData!.Single().value);
                if (generation != last[slot]) changed++;
                last[slot] = generation;
            }
        }
        Assert.True(kills >= 100);
        // Some kills landed inside a write: the next start found its temporary file and removed it.
        Assert.True(Log.Contains("leftover temporary file", LogLevel.Info), "no kill ever interrupted a write");
        Assert.Equal(errorsBefore, Log.Count(LogLevel.Error));
        Assert.True(changed > 10, $"the writers got through only {changed} times");
        Assert.True(interrupted > 0, "no writer was paused inside a write");
    }

    Process StartChild(int slot, int firstGeneration, int payload, int pauseAfter)
    {
        // The test assembly is its own child program (see SaveWriterChild).
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", typeof(SaveWriterChild).Assembly.Location, SaveWriterChild.Verb, world.UserRoot, slot.ToString(CultureInfo.InvariantCulture), firstGeneration.ToString(CultureInfo.InvariantCulture), payload.ToString(CultureInfo.InvariantCulture), pauseAfter.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
