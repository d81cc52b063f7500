/*
 * Checks that preferences survive a save and reload, and that damage to their JSON file costs as
 * little as possible. Tests use either the static Preferences, where Reset drops what is in memory
 * so that the next read loads the file again, or a PreferenceStore of their own on a chosen path.
 * Loading waits for the first access, which lets a test put raw bytes in place beforehand. Two
 * levels of damage are told apart: a file that can't be read as a whole logs an error and is set
 * aside at the next save, while a bad entry or section logs a warning and is dropped alone.
 */
using TestSupport;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Engine")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // pipes, devices and file modes are Unix cases
public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempUserRoot root = new();
    /// <summary>
    /// Worked out on each use, so it follows the root that TempUserRoot has set.
    /// </summary>
    string PrefsFile => System.IO.Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);

    public void Dispose() => root.Dispose();

    [Fact]
    public void Values_of_each_type_survive_a_save_and_a_fresh_load()
    {
        Preferences.SetInt("Count", -7);
        Preferences.SetFloat("Volume", 0.8f);
        Preferences.SetString("Date", "ç 日 \"quoted\"");
        // GetString gives "" for a missing key too, so HasKey is what proves that an empty text
        // was stored.
        Preferences.SetString("Empty", "");
        Preferences.SetInt("Gone", 1);
        Preferences.DeleteKey("Gone");
        Assert.True(Preferences.Save());

        // Without this the reads below would be answered from memory and prove nothing about the
        // file.
        Preferences.Reset();
        Assert.Equal(-7, Preferences.GetInt("Count"));
        Assert.Equal(0.8f, Preferences.GetFloat("Volume"));
        Assert.Equal("ç 日 \"quoted\"", Preferences.GetString("Date"));
        Assert.True(Preferences.HasKey("Empty"));
        Assert.False(Preferences.HasKey("Gone"));
        // Loading must not count as a change, or a later exit would rewrite the file for nothing.
        Assert.False(Preferences.Store.HasUnsavedChanges);
        Assert.StartsWith(root.Path, PrefsFile);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_defaults()
    {
        Preferences.SetInt("AnInt", 1);
        Preferences.SetFloat("AFloat", 1f);
        Preferences.SetString("AString", "1");

        Assert.Equal((0, 0f, ""), (Preferences.GetInt("Missing"), Preferences.GetFloat("Missing"), Preferences.GetString("Missing")));
        // Reads don't convert between types: the integer 1 reads as 0f, and further down the text
        // "1" reads as 0.
        Assert.Equal((0f, ""), (Preferences.GetFloat("AnInt"), Preferences.GetString("AnInt")));
        Assert.Equal((0, ""), (Preferences.GetInt("AFloat"), Preferences.GetString("AFloat")));
        Assert.Equal((0, 0f), (Preferences.GetInt("AString"), Preferences.GetFloat("AString")));

        // One namespace: a new type replaces the old value.
        Preferences.SetString("AnInt", "now text");
        // Setting the text has removed the integer 1 stored under the same key, so the integer
        // read falls back to its default.
        Assert.Equal(0, Preferences.GetInt("AnInt"));
        Assert.Equal("now text", Preferences.GetString("AnInt"));
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_file_after_saving()
    {
        Preferences.SetInt("A", 1);
        Preferences.SetString("B", "b");
        Preferences.Save();
        Preferences.DeleteAll();
        // The emptied state has to be written as well; otherwise the reload would bring A and B
        // back from the first save.
        Preferences.Save();

        Preferences.Reset();
        Assert.False(Preferences.HasKey("A"));
        Assert.False(Preferences.HasKey("B"));
    }

    // Each case is a whole file in the preference file's place that cannot be read at all.
    public static TheoryData<string> DamagedFiles => new()
    {
        "truncated", "garbage", "empty", "top level not an object", "utf-16", "unreadable", "pipe", "device", "huge",
    };

    /// <summary>
    /// Puts one kind of damage at the path. The store is passed in because the "unreadable" case
    /// may have to replace its way of opening files.
    /// </summary>
    static void MakeDamaged(string kind, string path, PreferenceStore store)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        switch (kind)
        {
            // The ints section is complete before the cut, yet the test expects no Locale: a file
            // that breaks off is rejected whole, not used in part.
            case "truncated": File.WriteAllText(path, "{ \"ints\": { \"Locale\": 1 }, \"floats\": { \"Music"); break;
            case "garbage": File.WriteAllBytes(path, [0x00, 0xFF, 0x13, 0x37, 0x7B, 0x80]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Valid JSON, but an array has no sections to read.
            case "top level not an object": File.WriteAllText(path, "[1, 2, 3]"); break;
            // Encoding.Unicode writes two bytes per character here and a leading FF FE, so the
            // bytes are not UTF-8 JSON.
            case "utf-16": File.WriteAllText(path, "{ \"ints\": { \"Locale\": 1 } }", System.Text.Encoding.Unicode); break;
            case "unreadable":
                File.WriteAllText(path, "{ \"ints\": { \"Locale\": 1 } }");
                File.SetUnixFileMode(path, UnixFileMode.None);
                // Root reads a file whatever its mode; then fail the open the way the system would for anyone else.
                if (CanOpen(path)) store.OpenForReading = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            // Opening a pipe for reading normally waits until something opens it for writing, and
            // here nothing does.
            case "pipe": Run("mkfifo", path); break;
            // The device yields zero bytes without end, so a read up to the end of the file would
            // never finish.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // Starts like a good file and is then stretched to 64 MiB, the added part reading
                // as zeros.
                using (var f = new FileStream(path, FileMode.CreateNew)) { f.Write("{ \"ints\": {"u8); f.SetLength(64L * 1024 * 1024); }
                break;
        }
    }

    /// <summary>
    /// Tells whether the file mode really keeps this process out. Denied access alone means no; any
    /// other exception passes through and fails the test.
    /// </summary>
    static bool CanOpen(string path)
    {
        try { using var _ = File.OpenRead(path); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(program, args);
        p.WaitForExit();
        // A failed helper stops the test here, instead of letting it go on without the damage it
        // is about.
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_file_that_cannot_be_read_gives_an_empty_store_and_is_kept_aside_before_it_is_replaced(string kind)
    {
        // Made before the damage exists, which works because the constructor does not read the
        // file.
        var store = new PreferenceStore(PrefsFile);
        MakeDamaged(kind, PrefsFile, store);

        // A pipe would block an ordinary open for ever; the read must come back at once whatever the file is.
        var read = Task.Run(() => store.HasKey("Locale"));
        // WhenAny returns whichever task ends first, so a blocked read loses to the delay and
        // fails the test instead of hanging the run.
        Assert.True(read == await Task.WhenAny(read, Task.Delay(Settle.HangGuard)), "reading the preferences blocked");
        Assert.False(await read);
        Assert.Equal(1, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains(System.IO.Path.Combine(LogPath.ConfigLabel, Preferences.FileName), LogLevel.Error)); // named by its folder
        // A link is checked by its own target, so the device case does not depend on how
        // File.Exists treats what it leads to.
        Assert.True(File.Exists(PrefsFile) || new FileInfo(PrefsFile).LinkTarget != null, "untouched until the next save");

        store.SetInt("Locale", 2);
        Assert.True(store.Save());
        // Lists entries of any kind, since the backup may be a pipe or a link, and insists on
        // exactly one.
        var backup = Assert.Single(Directory.GetFileSystemEntries(UserFolders.ConfigFolder, Preferences.FileName + ".unreadable-*"));
        Assert.Matches(@"\.unreadable-\d{8}-\d{6}$", backup);
        Assert.True(Log.Contains(System.IO.Path.GetFileName(backup), LogLevel.Warning));
        // The backup is still a pipe, and in the next case still a link: the entry was moved
        // aside, not read and copied, which for the device would never end.
        if (kind == "pipe") Assert.Equal(FileKind.Special, UnixFiles.KindOf(backup));
        if (kind == "device") Assert.Equal("/dev/zero", new FileInfo(backup).LinkTarget);

        // A new store reads from disk, showing that the replacement is a normal, readable file.
        Assert.Equal(2, new PreferenceStore(PrefsFile).GetInt("Locale"));
    }

    [Fact]
    public void The_backup_holds_the_damaged_bytes_and_a_second_backup_gets_its_own_name()
    {
        // The second round damages the file that the first round saved. Both may run within
        // moments, so a backup's name must stay unique even when the time in it does not change.
        for (int round = 1; round <= 2; round++)
        {
            Directory.CreateDirectory(UserFolders.ConfigFolder);
            File.WriteAllText(PrefsFile, "damaged " + round);
            var store = new PreferenceStore(PrefsFile);
            store.SetInt("Locale", round);
            Assert.True(store.Save());
        }
        // Compares sorted contents, because the order of a directory listing is not guaranteed.
        var backups = Directory.GetFiles(UserFolders.ConfigFolder, Preferences.FileName + ".unreadable-*").Select(File.ReadAllText).Order();
        Assert.Equal(["damaged 1", "damaged 2"], backups);
    }

    [Fact]
    public void A_byte_order_mark_before_valid_json_is_simply_read()
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(PrefsFile, "{ \"ints\": { \"Locale\": 1 }, \"floats\": { \"MusicVolume\": 0.5 } }", new System.Text.UTF8Encoding(true));
        // Checks the setup: the mark is EF BB BF, and without it the test would pass for the wrong
        // reason.
        Assert.Equal(0xEF, File.ReadAllBytes(PrefsFile)[0]);

        Assert.Equal(1, Preferences.GetInt("Locale"));
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
        Assert.Empty(Log.Entries);
    }

    // Around the one bad entry, a good entry of each kind that must outlive it.
    const string GoodEntries = "\"ints\": { \"Locale\": 2 }, \"floats\": { \"MusicVolume\": 0.5 }, \"strings\": { \"LastWateredDate\": \"12/24/2026\" }";

    /// <summary>
    /// GOOD is replaced by GoodEntries, so a file may hold two sections of one name, such as a
    /// first "ints" with Bad and a second with Locale; the second must still be read. 4294967296 is
    /// 2^32, which would become 0 if cut to 32 bits, and 1e39 lies above the largest float, about
    /// 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"Bad\": \"two\" }, GOOD }", "a word for an integer")]
    [InlineData("{ \"ints\": { \"Bad\": 4294967296 }, GOOD }", "an integer out of range")]
    [InlineData("{ \"ints\": { \"Bad\": 1.5 }, GOOD }", "a fraction for an integer")]
    [InlineData("{ \"floats\": { \"Bad\": 1e39 }, GOOD }", "above float range")]
    [InlineData("{ \"floats\": { \"Bad\": \"NaN\" }, GOOD }", "NaN")]
    [InlineData("{ \"floats\": { \"Bad\": null }, GOOD }", "null")]
    [InlineData("{ \"strings\": { \"Bad\": 5 }, GOOD }", "a number for a text")]
    [InlineData("{ \"strings\": { \"Bad\": \"caf\xE9\" }, GOOD }", "a text in Latin-1")]
    public void One_malformed_entry_costs_that_entry_alone_at_start_and_at_the_write_at_quit(string file, string why)
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        // \xE9 stands for a lone Latin-1 byte, which is not UTF-8.
        var bytes = System.Text.Encoding.UTF8.GetBytes(file.Replace("GOOD", GoodEntries)).ToList();
        // The é was encoded as C3 A9. Removing C3 moves A9 to this index, where E9 then overwrites
        // it. Rows without é give -1 and keep their bytes.
        var latin = bytes.IndexOf(0xC3);
        if (latin >= 0) { bytes.RemoveAt(latin); bytes[latin] = 0xE9; }
        File.WriteAllBytes(PrefsFile, bytes.ToArray());

        AssertGoodEntries(why);
        Assert.False(Preferences.HasKey("Bad"), why);
        // One warning and no error: the file as a whole still counts as readable.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.True(Log.Contains("'Bad'", LogLevel.Warning), why);
        Assert.Equal(0, Log.Count(LogLevel.Error));

        // An exit without changes writes nothing, so one value must change for NotifyExiting to
        // save. The reload then shows that the good entries went through that write.
        Preferences.SetInt("ACH_00", 1);
        Application.NotifyExiting();
        Preferences.Reset();
        AssertGoodEntries(why);
        Assert.Equal(1, Preferences.GetInt("ACH_00"));
        // No backup is made, since the file was never given up as a whole.
        Assert.Empty(Directory.GetFiles(UserFolders.ConfigFolder, "*.unreadable-*"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"caf\xE9\": 3 }, GOOD }", "an entry")]
    [InlineData("{ \"caf\xE9\": { \"Bad\": 3 }, GOOD }", "a section")]
    public void A_name_that_is_not_utf8_costs_its_own_entry_or_section_alone(string file, string what)
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        var bytes = System.Text.Encoding.UTF8.GetBytes(file.Replace("GOOD", GoodEntries)).ToList();
        // Both rows contain é, so unlike above there is no need to handle -1.
        var latin = bytes.IndexOf(0xC3);
        bytes.RemoveAt(latin);
        bytes[latin] = 0xE9;
        File.WriteAllBytes(PrefsFile, bytes.ToArray());

        AssertGoodEntries(what);
        // In the section row Bad sits inside the misnamed section and must go with it, not turn up
        // under some other type.
        Assert.False(Preferences.HasKey("Bad"), what);
        Assert.True(Log.Contains("not UTF-8", LogLevel.Warning), what);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Compares all three types in one assertion, so that the message names the failing row. 0.5 is
    /// exact in binary, so plain equality is enough.
    /// </summary>
    static void AssertGoodEntries(string why) =>
        Assert.True((2, 0.5f, "12/24/2026") == (Preferences.GetInt("Locale"), Preferences.GetFloat("MusicVolume"), Preferences.GetString("LastWateredDate")), why);

    [Fact]
    public void A_section_that_is_not_an_object_costs_that_section_alone()
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(PrefsFile, "{ \"ints\": 5, \"floats\": { \"MusicVolume\": 0.5 } }");
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
        Assert.True(Log.Contains("'ints'", LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_is_a_quiet_empty_store_and_nothing_is_written_until_a_change()
    {
        Assert.False(Preferences.HasKey("Anything"));
        Assert.Empty(Log.Entries);

        // Exiting with nothing changed must not create a file.
        Application.NotifyExiting();
        Assert.False(File.Exists(PrefsFile));

        Preferences.SetFloat("MusicVolume", 0.5f);
        Application.NotifyExiting();
        Preferences.Reset();
        Assert.Equal(0.5f, Preferences.GetFloat("MusicVolume"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_leaves_no_temp_file_behind()
    {
        // A folder where the file should be makes the final rename fail after the temp file is written.
        var blocked = System.IO.Path.Combine(root.Path, "blocked");
        Directory.CreateDirectory(blocked);
        var store = new PreferenceStore(blocked);
        store.SetInt("X", 1);

        Assert.False(store.Save());
        // The change stays marked as unsaved, so a later save can try again.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(Log.Contains("Could not save preferences", LogLevel.Error));
        // Looks at files directly in the root, the blocked folder's parent, where a temporary file
        // beside the target would be.
        Assert.Empty(Directory.GetFiles(root.Path));
    }

    [Fact]
    public void Non_finite_floats_are_refused_so_the_file_stays_writable()
    {
        Preferences.SetFloat("V", 0.25f);
        // JSON has no number for NaN or infinity. A refused set leaves the key as it was: V keeps
        // 0.25, and W never comes to exist.
        Preferences.SetFloat("V", float.NaN);
        Preferences.SetFloat("W", float.PositiveInfinity);
        Assert.True(Preferences.Save());
        Preferences.Reset();
        Assert.Equal(0.25f, Preferences.GetFloat("V"));
        Assert.False(Preferences.HasKey("W"));
    }
}
