/*
 * Checks how the application quits, opens links and describes its version. The constructor
 * replaces the launcher with one that records the start information, so the link tests can inspect
 * what would have been run without starting a program. Quitting has two halves: Quit only asks the
 * host through QuitRequested, while NotifyExiting does the work of leaving, running the handlers
 * and saving what is pending.
 */
using System.Diagnostics;
using System.Reflection;
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    readonly TempUserRoot root = new();
    readonly List<ProcessStartInfo> launched = new();

    /// <summary>
    /// Returning true stands for a successful start, which OpenUrl passes on as its own result.
    /// </summary>
    public ApplicationTests() => Application.Launcher = start => { launched.Add(start); return true; };

    public void Dispose() => root.Dispose();

    [Fact]
    public void Quit_goes_to_the_host_or_only_logs_without_one()
    {
        Application.Quit();
        Assert.True(Log.Contains("no host", LogLevel.Info));

        var quits = 0;
        Application.QuitRequested += () => quits++;
        Application.Quit();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Quitting_waits_for_a_background_save_to_reach_the_disk()
    {
        var store = FileStore.UserData;
        // 64 MiB takes long enough to write that the save is probably still running when the exit
        // begins. The 7 in the last byte shows that the end of the data arrived too.
        var payload = new byte[64 * 1024 * 1024];
        payload[^1] = 7;
        store.WriteBytesInBackground("saves/big.save", payload);
        Application.NotifyExiting();
        var written = store.ReadBytes("saves/big.save");
        Assert.NotNull(written);
        Assert.Equal(payload.Length, written!.Length);
        Assert.Equal(7, written[^1]);
    }

    [Fact]
    public void Quitting_runs_every_exit_handler_and_saves_the_preferences_even_when_a_handler_throws()
    {
        var ran = new List<string>();
        Application.Exiting += () => ran.Add("first");
        Application.Exiting += () => throw new InvalidOperationException("broken handler");
        // The handler sets the value but does not save it, so it reaches the disk only if
        // preferences are saved after the handlers have run.
        Application.Exiting += () => { ran.Add("third"); Preferences.SetInt("Locale", 2); };

        Application.NotifyExiting();
        Assert.Equal(["first", "third"], ran);
        Assert.True(Log.Contains("broken handler", LogLevel.Error));
        // Drops the values held in memory, so the next read has to come from the saved file.
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("Locale"));
    }

    /// <summary>
    /// The expected text is the normalized link: scheme and host in lower case, a slash after a
    /// bare host, a space as %20 and a quote as %22.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a b\"c", "https://example.org/a%20b%22c")]
    [InlineData("mailto:someone@example.org?subject=Hi there", "mailto:someone@example.org?subject=Hi%20there")]
    public void Web_and_mail_links_go_to_the_opener_as_one_escaped_argument(string url, string passed)
    {
        Assert.True(Application.OpenUrl(url));
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
        // One entry in ArgumentList reaches the program as one argument, so an & or a space in the
        // link cannot split it. Arguments stays empty because a process start accepts only one of
        // the two.
        Assert.Equal([passed], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// "/usr/bin/xterm" is listed under 'file' because on Unix systems Uri reads a rooted path as
    /// an absolute file link.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("javascript:alert(1)", "'javascript'")]
    [InlineData("ftp://example.org/x", "'ftp'")]
    [InlineData("example.org/page", "not an absolute link")]
    [InlineData("/usr/bin/xterm", "'file'")]
    [InlineData("", "not an absolute link")]
    [InlineData(null, "not an absolute link")]
    [InlineData("--help", "not an absolute link")]
    public void Other_links_are_refused_and_logged_without_the_link(string? url, string reason)
    {
        Assert.False(Application.OpenUrl(url!));
        Assert.Empty(launched);
        var entry = Assert.Single(Log.Entries);
        Assert.Contains("Refused to open link", entry.Message);
        Assert.Contains(reason, entry.Message);
        // Null and empty are left out: every string contains the empty one, so the check would
        // fail for it.
        if (!string.IsNullOrEmpty(url)) Assert.DoesNotContain(url, entry.Message);
    }

    [Fact]
    public void Each_system_has_its_own_opener()
    {
        var link = new Uri("https://example.org/");
        var mac = Application.OpenerFor(UserFolders.HostSystem.MacOS, link);
        Assert.Equal(("open", false), (mac.FileName, mac.UseShellExecute));
        Assert.Equal(["https://example.org/"], mac.ArgumentList);

        // On Windows the link itself is the file name and the shell finds the program for it, so
        // there are no arguments to pass.
        var windows = Application.OpenerFor(UserFolders.HostSystem.Windows, link);
        Assert.Equal(("https://example.org/", true), (windows.FileName, windows.UseShellExecute));
        Assert.Empty(windows.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start throws this exception type when the program does not exist.
        Application.Launcher = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        Assert.False(Application.OpenUrl("https://example.org"));
        Assert.True(Log.Contains("Could not start", LogLevel.Error));
    }

    [Fact]
    public void The_version_drops_build_metadata_and_falls_back_when_absent()
    {
        Assert.Equal("0.0.0", Application.VersionOf(null));
        Assert.Equal(Application.VersionOf(Assembly.GetEntryAssembly()), Application.Version);
        Assert.DoesNotContain("+", Application.VersionOf(typeof(ApplicationTests).Assembly));
        Assert.Matches(@"^\d+\.\d+\.\d+", Application.VersionOf(typeof(ApplicationTests).Assembly));
    }

    /// <summary>
    /// A commit counts only if the part after the plus is hexadecimal and long enough; it is then
    /// cut to seven characters in lower case. "beta.2" fails on its letters, and "abc" is
    /// hexadecimal but too short.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+1d84e5d80fa5df198e7b536516669ad03aeee097", "1d84e5d")]
    [InlineData("0.1.0+ABCDEF0", "abcdef0")]
    [InlineData("0.1.0", "")]
    [InlineData("0.1.0+", "")]
    [InlineData("0.1.0+beta.2", "")]
    [InlineData("0.1.0+abc", "")]
    [InlineData(null, "")]
    public void The_commit_is_the_short_hash_after_the_plus_or_nothing(string? informational, string commit) =>
        Assert.Equal(commit, Application.CommitOf(informational));

    /// <summary>
    /// An empty part takes its comma with it, and when both are empty the brackets go as well.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "win-x64", "1d84e5d", "0.1.0 (win-x64, 1d84e5d)")]
    [InlineData("0.1.0", "", "1d84e5d", "0.1.0 (1d84e5d)")]
    [InlineData("0.1.0", "", "", "0.1.0")]
    public void The_version_text_names_the_build_and_the_commit_when_known(string version, string build, string commit, string text) =>
        Assert.Equal(text, Application.Describe(version, build, commit));
}
