/*
 * Checks how a preference save reaches the disk: a temporary file is written beside the target and
 * renamed over it, so a reader finds the old content or the new, never a mixture. Some tests save
 * within this process and inspect modes, links and leftovers. Others start the test assembly again
 * as PreferenceWriterChild, wait for a line on its output that says how far it has come, end it,
 * then reset Preferences and read what is left on disk.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Engine")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // file modes and folder syncing are Unix matters
public sealed class PreferenceWriteTests : IDisposable
{
    readonly TempUserRoot root = new();
    string PrefsFile => Path.Combine(UserFolders.ConfigFolder, Preferences.FileName);
    /// <summary>
    /// Matches the temporary names of this file: a dot, the file name, an identifier and .partial.
    /// </summary>
    string[] Leftovers => Directory.GetFiles(UserFolders.ConfigFolder, "." + Preferences.FileName + ".*.partial");

    public void Dispose() => root.Dispose();

    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    public void A_save_keeps_the_permissions_of_the_file_it_replaces(UnixFileMode mode)
    {
        Preferences.SetInt("Locale", 1);
        Assert.True(Preferences.Save());
        // The rename puts a new file in place, so the mode has to be carried over. With two
        // different modes tested, one fixed default can't satisfy both rows.
        File.SetUnixFileMode(PrefsFile, mode);

        Preferences.SetInt("Locale", 2);
        Assert.True(Preferences.Save());
        Assert.Equal(mode, File.GetUnixFileMode(PrefsFile));
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("Locale"));
    }

    [Fact]
    public void The_next_start_removes_the_leftovers_of_an_interrupted_write_and_nothing_else()
    {
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.WriteAllText(PrefsFile, "{ \"ints\": { \"Locale\": 1 } }");
        // A real temporary name carries a GUID of 32 hex digits. Each file below breaks one part
        // of that pattern, the identifier or the file name, and so must be left alone.
        var ours = Path.Combine(UserFolders.ConfigFolder, $".{Preferences.FileName}.{Guid.NewGuid():N}.partial");
        File.WriteAllText(ours, "{ \"ints\": { \"Lo");
        string[] others =
        [
            Path.Combine(UserFolders.ConfigFolder, $".{Preferences.FileName}.notatempname.partial"),
            Path.Combine(UserFolders.ConfigFolder, $".other.json.{Guid.NewGuid():N}.partial"),
        ];
        foreach (var other in others) File.WriteAllText(other, "someone else's");

        // This first read loads the file, and the cleanup happens along with it.
        Assert.Equal(1, Preferences.GetInt("Locale"));
        Assert.False(File.Exists(ours));
        Assert.All(others, other => Assert.True(File.Exists(other)));
        Assert.True(Log.Contains("leftover temporary file", LogLevel.Info));
    }

    [Fact]
    public void The_folder_of_a_written_file_can_be_synced()
    {
        Assert.True(UnixFiles.SyncFolder(root.Path));
        // A folder that can't be opened gives false, not an exception.
        Assert.False(UnixFiles.SyncFolder(Path.Combine(root.Path, "missing")));
    }

    [Fact]
    public void A_writer_killed_after_its_temporary_file_leaves_the_old_file_whole_and_the_next_start_cleans_up()
    {
        SaveGeneration(1, 'o');
        var old = File.ReadAllBytes(PrefsFile);

        using var child = StartChild("pause", 200_000);
        // The child prints the path once its temporary file is complete and then sleeps before the
        // rename. A null line means it ended without getting there.
        var temp = child.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(temp), "the child never reached the rename");
        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(10_000));

        // Has to come before the preferences are read, because loading deletes the leftover. The
        // bytes on disk are compared first for the same reason.
        Assert.True(File.Exists(temp));
        Assert.Equal(old, File.ReadAllBytes(PrefsFile));
        Assert.Equal(1, Preferences.GetInt("Generation"));
        Assert.Empty(Leftovers);
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_one_whole_generation()
    {
        // The fill must fit the child's rule, 'a' + generation % 26, which gives 'b' for 1, in
        // case the child dies before its first save.
        SaveGeneration(1, 'b');
        // The fixed seed repeats the delays of 20 to 149 ms, though where the kill lands still
        // depends on the machine.
        var random = new Random(7);
        for (int round = 0; round < 3; round++)
        {
            using var child = StartChild("loop", 100_000);
            Assert.Equal("started", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(20, 150));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(10_000));

            Preferences.Reset();
            var generation = Preferences.GetInt("Generation");
            // Zero would mean that the store came up empty, so a whole generation had been lost.
            Assert.True(generation >= 1, $"round {round}: generation {generation}");
            // Number and text must belong together: generation 27 needs 'b', since 27 % 26 is 1. A
            // mixture of two saves would break the match.
            Assert.Equal(new string((char)('a' + generation % 26), 100_000), Preferences.GetString("Payload"));
            Assert.Equal(0, Log.Count(LogLevel.Error));
            Assert.Empty(Leftovers);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_program_ended_by_a_signal_quits_as_its_own_quit_does_and_keeps_the_changed_preferences(string signal)
    {
        // In this mode the target is the user root, not the preference file, and the payload
        // length goes unused.
        using var child = StartChild("signal", 0, target: root.Path);
        // "ready" is printed after the child listens for signals and has changed its preference,
        // so the signal can't come too early.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        using (var kill = Process.Start("kill", ["-s", signal, child.Id.ToString()])) Assert.True(kill.WaitForExit(10_000));
        Assert.True(child.WaitForExit(20_000), "the signal did not end the program");
        // The child returns 3 after NotifyExiting, so this code shows an orderly quit and not
        // death by the signal.
        Assert.Equal(3, child.ExitCode);
        Preferences.Reset();
        Assert.Equal("changed, not yet saved", Preferences.GetString("Payload"));
    }

    [Fact]
    public void A_linked_preference_file_keeps_its_link_and_the_file_it_leads_to_is_written()
    {
        var elsewhere = Path.Combine(root.Path, "synced", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllText(elsewhere, "{ \"ints\": { \"Locale\": 1 } }");
        Directory.CreateDirectory(UserFolders.ConfigFolder);
        File.CreateSymbolicLink(PrefsFile, elsewhere);
        Assert.Equal(1, Preferences.GetInt("Locale"));

        Preferences.SetInt("Locale", 2);
        Assert.True(Preferences.Save());
        // Renaming onto the link's own path would have replaced the link with a plain file and
        // left the linked one at 1.
        Assert.Equal(elsewhere, new FileInfo(PrefsFile).LinkTarget);
        Assert.Contains("\"Locale\": 2", File.ReadAllText(elsewhere));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(elsewhere)!, ".*"));
        // A link that leads nowhere yet makes the file where it leads.
        File.Delete(elsewhere);
        Preferences.Reset();
        // Zero is also what a missing key reads as, but setting it still counts as a change and is
        // written.
        Preferences.SetInt("Locale", 0);
        Assert.True(Preferences.Save());
        Assert.Equal(elsewhere, new FileInfo(PrefsFile).LinkTarget);
        Assert.True(File.Exists(elsewhere));
    }

    void SaveGeneration(int generation, char fill)
    {
        Preferences.SetInt("Generation", generation);
        Preferences.SetString("Payload", new string(fill, 100_000));
        Assert.True(Preferences.Save());
        // Drops the values from memory, so the caller's next read comes from disk.
        Preferences.Reset();
    }

    Process StartChild(string mode, int payload, string? target = null)
    {
        // The test assembly is its own child program (see PreferenceWriterChild).
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // After exec and the assembly path come exactly the four arguments that Main expects, in
        // its order; with any other count it returns 0 at once.
        foreach (var arg in new[] { "exec", typeof(PreferenceWriterChild).Assembly.Location, PreferenceWriterChild.Verb, mode, target ?? PrefsFile, payload.ToString() })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
