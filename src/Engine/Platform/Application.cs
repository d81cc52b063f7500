using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using Engine.Core;

namespace Engine.Platform;

/// <summary>The running program: quitting, its version, and opening web links in the system's browser or mail program.</summary>
public static class Application
{
    static string? version, commit, build;

    /// <summary>Raised by <see cref="Quit"/>; the host subscribes and ends the program at a safe point.</summary>
    public static event Action? QuitRequested;

    /// <summary>Raised by <see cref="NotifyExiting"/> once the program is about to end, before preferences are flushed.</summary>
    public static event Action? Exiting;

    /// <summary>Starts set by tests so no real program is launched; returns whether the launch worked.</summary>
    internal static Func<ProcessStartInfo, bool>? Launcher;

    /// <summary>The entry program's informational version without build metadata (the part after '+'), or "0.0.0".</summary>
    public static string Version => version ??= VersionOf(Assembly.GetEntryAssembly());

    /// <summary>The commit the program was built from, shortened to seven hex digits, or "" when the build did not say.</summary>
    public static string Commit => commit ??= CommitOf(Assembly.GetEntryAssembly());

    /// <summary>Which players' build this is ("linux-x64", "win-x64", "osx-arm64" ...), or "" for a developer's build.</summary>
    public static string Build => build ??= Assembly.GetEntryAssembly()?.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "PlayerBuild")?.Value?.Trim() ?? "";

    /// <summary>The version with the build and the commit, as a bug report wants it: "0.1.0 (win-x64, 1a2b3c4)".</summary>
    public static string VersionText => Describe(Version, Build, Commit);

    internal static string Describe(string version, string build, string commit)
    {
        var extra = string.Join(", ", new[] { build, commit }.Where(p => p.Length > 0));
        return extra.Length == 0 ? version : $"{version} ({extra})";
    }

    /// <summary>Asks the host to end the program; with no host listening it only logs.</summary>
    public static void Quit()
    {
        var handlers = QuitRequested;
        if (handlers == null)
        {
            Log.Info("Quit requested, but no host is listening.");
            return;
        }
        try { handlers(); }
        catch (Exception e) { Log.Error($"Quit handler failed: {e.Message}"); }
    }

    /// <summary>Called by the host as the program ends: raises <see cref="Exiting"/>, then saves changed preferences.</summary>
    public static void NotifyExiting()
    {
        // Every handler gets its turn, and the preferences are saved whatever they do.
        foreach (var handler in Exiting?.GetInvocationList() ?? [])
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Error($"Exit handler failed: {e.Message}"); }
        }
        Preferences.SaveIfChanged();
        // A save written in the background just before quitting must reach the disk before the process ends.
        try
        {
            if (!FileStore.WhenWritesDone().Wait(ExitWriteWait))
                Log.Error($"Files still being written after {ExitWriteWait.TotalSeconds:0} s at exit; they may be incomplete");
        }
        catch (Exception e) { Log.Error($"A file write failed at exit: {e.GetBaseException().Message}"); }
    }

    /// <summary>
    /// Makes a logout, a shutdown, a closed terminal or Ctrl+C (SIGTERM, SIGHUP, SIGINT) end the program the way its
    /// own quit does: the first such signal asks the host to quit on the main thread, so preferences and saves in flight
    /// are written; a second one, if the program has not ended meanwhile, ends it at once. Dispose to stop listening.
    /// </summary>
    public static IDisposable ListenForEndSignals()
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        int received = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return; // the default: the program ends now
            context.Cancel = true;
            MainThread.Post(() =>
            {
                Log.Info($"Ending on {context.Signal}.");
                Quit();
            });
        }
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try { registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { Log.Warning($"Cannot listen for {signal}: {e.Message}"); }
        }
        return new Registrations(registrations);
    }

    sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose() { foreach (var r in all) r.Dispose(); all.Clear(); }
    }

    /// <summary>How long quitting waits for background file writes to finish.</summary>
    public static readonly TimeSpan ExitWriteWait = TimeSpan.FromSeconds(10);

    /// <summary>Opens an absolute http, https or mailto link with the system's opener; other links are refused and logged.</summary>
    /// <returns>Whether the opener was started.</returns>
    public static bool OpenUrl(string url)
    {
        if (!TryAcceptLink(url, out var link, out var reason))
        {
            // The reason names the scheme at most: links can carry tokens, so they stay out of the log.
            Log.Warning($"Refused to open link: {reason}.");
            return false;
        }
        var start = OpenerFor(UserFolders.CurrentSystem(), link);
        try
        {
            if (Launcher != null) return Launcher(start);
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Could not start {start.FileName} to open a {link.Scheme} link: {e.Message}");
            return false;
        }
    }

    /// <summary>Drops cached state and handlers (tests and the world reset).</summary>
    public static void Reset()
    {
        QuitRequested = null;
        Exiting = null;
        Launcher = null;
        version = null;
        commit = null;
        build = null;
    }

    internal static string VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // The SDK appends "+<commit>"; players see the version, not the commit.
        var plus = text?.IndexOf('+') ?? -1;
        if (plus >= 0) text = text![..plus];
        return string.IsNullOrWhiteSpace(text) ? "0.0.0" : text.Trim();
    }

    internal static string CommitOf(Assembly? assembly) =>
        CommitOf(assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string CommitOf(string? informational)
    {
        // The SDK writes the commit after '+'; anything but hex digits there is some other metadata.
        var plus = informational?.IndexOf('+') ?? -1;
        if (plus < 0) return "";
        var hash = informational![(plus + 1)..].Trim();
        return hash.Length >= 7 && hash.All(Uri.IsHexDigit) ? hash[..7].ToLowerInvariant() : "";
    }

    internal static bool TryAcceptLink(string? url, out Uri link, out string reason)
    {
        link = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute link";
            return false;
        }
        if (parsed.Scheme is not ("http" or "https" or "mailto"))
        {
            reason = $"the scheme '{parsed.Scheme}' is not allowed";
            return false;
        }
        if (parsed.Scheme != "mailto" && string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the web link has no host";
            return false;
        }
        link = parsed;
        reason = "";
        return true;
    }

    internal static ProcessStartInfo OpenerFor(UserFolders.HostSystem system, Uri link)
    {
        // AbsoluteUri is escaped, so spaces and quotes cannot split it; no shell sees it anyway.
        if (system == UserFolders.HostSystem.Windows)
            return new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true };

        var start = new ProcessStartInfo(system == UserFolders.HostSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link.AbsoluteUri);
        return start;
    }
}
