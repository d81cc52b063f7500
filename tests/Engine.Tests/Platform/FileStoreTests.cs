/*
 * Exercises FileStore.UserData on a real temporary folder: path resolution, round trips, listing,
 * refusal of paths that leave the root, and writes done in the background. TempUserRoot redirects
 * the user folders and clears the main-thread queue and the log before a test body runs, so counts
 * of log entries start from zero. The background tests share one order of steps: start the write,
 * wait until its report is queued, check that no callback has run, then let MainThread.RunPending
 * deliver it on the test's own thread.
 */
using TestSupport;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// The user folders, queue and log are static. Classes in one xUnit collection do not run in
/// parallel with each other, which keeps them from changing that state under one another.
/// </summary>
[Collection("Engine")]
public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// Must stay above the store: field initialisers run in textual order, so the root is
    /// redirected before UserData is read.
    /// </summary>
    readonly TempUserRoot root = new();
    readonly FileStore store = FileStore.UserData;

    public void Dispose() => root.Dispose();

    /// <summary>Waits until background work has posted its report, without running it.</summary>
    static void WaitForPosted()
    {
        Settle.Writes();
        // Proves that at least one report is queued, not how many.
        Assert.True(MainThread.HasPending, "Background write never reported back.");
    }

    [Fact]
    public void The_store_lives_in_the_data_folder_under_the_test_root()
    {
        Assert.Equal(UserFolders.DataFolder, store.Root);
        Assert.StartsWith(root.Path, store.Root);
    }

    [Fact]
    public void Folders_text_and_bytes_round_trip_and_listing_matches_by_pattern()
    {
        Assert.False(store.FolderExists("SaveData"));
        Assert.True(store.CreateFolder("SaveData"));
        Assert.True(store.FolderExists("SaveData"));

        Assert.True(store.WriteText("SaveData/SavedGame_0.data", "ção 中文"));
        Assert.True(store.WriteText("SaveData/SavedGame_10.data", "ten"));
        // 255 can't occur in UTF-8, so passing these bytes through a text conversion would damage
        // them.
        Assert.True(store.WriteBytes("SaveData/other.dat", [1, 2, 255]));
        // The backslash counts as a separator on every platform: the listing below returns this
        // file as SaveData/SavedGame_x.
        Assert.True(store.WriteText(@"SaveData\SavedGame_x", "no slot"));

        Assert.Equal("ção 中文", store.ReadText("SaveData/SavedGame_0.data"));
        Assert.Equal(new byte[] { 1, 2, 255 }, store.ReadBytes("SaveData/other.dat"));
        // The first letter, ç, is C3 A7 in UTF-8, so C3 must come first; a mark would put EF
        // there.
        Assert.Equal(0xC3, File.ReadAllBytes(Path.Combine(store.Root, "SaveData", "SavedGame_0.data"))[0]); // no byte-order mark

        // Results are relative to the store's root, use forward slashes and come sorted: _0, then
        // _10, then _x.
        Assert.Equal(["SaveData/SavedGame_0.data", "SaveData/SavedGame_10.data", "SaveData/SavedGame_x"], store.ListFiles("SaveData", "SavedGame_*"));
        Assert.Equal(["SaveData/other.dat"], store.ListFiles("SaveData", "*.dat")); // not also "*.data"
        Assert.Empty(store.ListFiles("NoSuchFolder"));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Writing_replaces_the_whole_file()
    {
        store.WriteText("a.txt", "a much longer first version");
        // The second text is shorter on purpose. Overwriting in place without truncating would
        // leave "shorth longer first version".
        store.WriteText("a.txt", "short");
        Assert.Equal("short", store.ReadText("a.txt"));
        // An empty folder name lists the root itself, which also shows that no temporary file
        // stayed beside a.txt.
        Assert.Equal(["a.txt"], store.ListFiles(""));
    }

    [Fact]
    public void Reading_a_missing_file_logs_and_gives_null()
    {
        Assert.Null(store.ReadText("missing.txt"));
        Assert.Null(store.ReadBytes("missing.bin"));
        Assert.Equal(2, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("SaveData/../../outside.txt")]
    [InlineData(@"..\outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData(@"\outside.txt")]
    [InlineData("C:outside.txt")]
    public void Paths_that_leave_the_folder_are_refused_and_logged(string path)
    {
        // The rows cover climbing, rooted and drive-relative paths with either slash.
        // SaveData/../../outside.txt goes down one level and up two, so it ends one above the
        // root.
        Assert.Null(store.ResolvePath(path));
        Assert.False(store.WriteText(path, "x"));
        Assert.Null(store.ReadText(path));
        Assert.False(store.FileExists(path));
        Assert.False(store.CreateFolder(path));
        Assert.True(Log.Contains("File path refused", LogLevel.Error));
        Assert.False(File.Exists(Path.Combine(root.Path, "outside.txt")));
        Assert.Empty(Directory.GetFiles(root.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Dots_inside_names_and_harmless_segments_are_allowed()
    {
        // Two dots matter as a whole path segment; within a name such as b..c.txt they are
        // ordinary characters.
        Assert.Equal(Path.Combine(store.Root, "a", "b..c.txt"), store.ResolvePath("./a/b..c.txt"));
        Assert.Equal(store.Root, store.ResolvePath(""));
    }

    [Fact]
    public void A_background_write_reports_on_the_main_thread_only_when_pending_work_runs()
    {
        // The test thread plays the main thread, because it is the one that calls RunPending.
        var mainThread = Environment.CurrentManagedThreadId;
        var results = new List<(FileWriteResult Result, int Thread)>();

        store.WriteTextInBackground("SaveData/SavedGame_0.data", "saved", r => results.Add((r, Environment.CurrentManagedThreadId)));
        WaitForPosted();

        // The file is already on disk while its report still waits: writing and reporting are
        // separate steps.
        Assert.Empty(results);
        Assert.Equal("saved", store.ReadText("SaveData/SavedGame_0.data"));

        MainThread.RunPending();
        var (result, thread) = Assert.Single(results);
        Assert.Equal(new FileWriteResult(true, ""), result);
        Assert.Equal(mainThread, thread);
    }

    [Fact]
    public void A_failed_background_write_delivers_its_message()
    {
        // A folder holding the target's name lets the path resolve but makes the write itself
        // fail.
        Directory.CreateDirectory(Path.Combine(store.Root, "taken"));
        FileWriteResult? result = null;

        store.WriteTextInBackground("taken", "x", r => result = r);
        WaitForPosted();
        MainThread.RunPending();

        Assert.False(result!.Value.Success);
        Assert.Contains("taken", result.Value.Error);
        Assert.DoesNotContain(store.Root, result.Value.Error); // named by its folder, ready for the log
        Assert.Empty(Directory.GetFiles(store.Root)); // the temp file is cleaned up
        Assert.Equal(0, Log.Count(LogLevel.Error)); // the caller got the message; it decides whether to log
    }

    [Fact]
    public void A_refused_background_write_still_calls_back_with_a_failure()
    {
        FileWriteResult? result = null;
        store.WriteTextInBackground("../escape", "x", r => result = r);
        // Even an immediate refusal goes through the queue, so a caller's callback does not run
        // inside its own call.
        Assert.Null(result);
        MainThread.RunPending();
        Assert.False(result!.Value.Success);
        Assert.True(Log.Contains("File path refused", LogLevel.Error));
    }

    [Fact]
    public void Background_writes_to_one_file_land_in_the_order_they_were_started()
    {
        var done = 0;
        // Payloads shrink from 19,500 to 10,000 fill characters, so writes running side by side
        // would tend to let an early, longer one finish last.
        for (int i = 1; i <= 20; i++)
            store.WriteTextInBackground("slot.data", new string('x', 20000 - i * 500) + i, _ => done++);

        WaitForPosted();
        Assert.Equal(0, done); // reports wait for the main thread
        // One run must deliver all twenty reports. The counter needs no lock, since the callbacks
        // run on this thread.
        MainThread.RunPending();
        Assert.Equal(20, done);
        Assert.EndsWith("x20", store.ReadText("slot.data"));
    }
}
