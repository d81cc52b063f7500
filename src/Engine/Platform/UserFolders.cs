using Engine.Core;

namespace Engine.Platform;

/// <summary>The per-user folders: one for settings (the preference file) and one for persistent data (saves, captures).</summary>
/// <remarks>
/// Linux follows the XDG base directories; other systems use their application-data folders.
/// The environment variable <c>VANTOR_USER_DIR</c>, or <see cref="SetRoot"/> in tests, puts both
/// folders under one root as "config" and "data". Nothing here creates a folder; writers do.
/// </remarks>
public static class UserFolders
{
    /// <summary>The environment variable that moves both folders under one root.</summary>
    public const string RootVariable = "VANTOR_USER_DIR";

    /// <summary>The name of the product's folder inside the system's per-user folders.</summary>
    public const string ProductFolderName = "Vantor";

    static string? rootOverride;
    static (string Config, string Data)? resolved;

    /// <summary>The per-user settings folder (holds the preference file).</summary>
    public static string ConfigFolder => Resolve().Config;

    /// <summary>The per-user persistent data folder (holds save files and other player data).</summary>
    public static string DataFolder => Resolve().Data;

    /// <summary>Puts both folders under <paramref name="path"/> until <see cref="ResetRoot"/>; meant for tests.</summary>
    public static void SetRoot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("UserFolders.SetRoot: empty root ignored.");
            return;
        }
        rootOverride = Path.GetFullPath(path);
        resolved = null;
        var (config, data) = UnderRoot(rootOverride);
        LogPath.SetUserFolders(config, data);
    }

    /// <summary>Drops the override of <see cref="SetRoot"/> and resolves the folders from the environment again.</summary>
    public static void ResetRoot()
    {
        rootOverride = null;
        resolved = null;
        LogPath.SetUserFolders(null, null);
    }

    static (string Config, string Data) Resolve()
    {
        // Cached so a missing home folder is reported once, not on every access.
        if (resolved is { } known) return known;
        var found = rootOverride != null
            ? UnderRoot(rootOverride)
            : ResolveFor(CurrentSystem(), Environment.GetEnvironmentVariable, SpecialFolder);
        resolved = found;
        // Log lines name the player's files relative to these folders.
        LogPath.SetUserFolders(found.Config, found.Data);
        return found;
    }

    internal enum HostSystem { Linux, MacOS, Windows }

    internal static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    static string SpecialFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);

    static (string Config, string Data) UnderRoot(string root) =>
        (Path.Combine(root, "config"), Path.Combine(root, "data"));

    /// <summary>The folders for a system, given how to read the environment and the system's special folders.</summary>
    internal static (string Config, string Data) ResolveFor(
        HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var root = environment(RootVariable);
        if (!string.IsNullOrWhiteSpace(root))
        {
            if (Path.IsPathFullyQualified(root)) return UnderRoot(Path.GetFullPath(root));
            Log.Warning($"{RootVariable} is not an absolute path and is ignored.");
        }

        switch (system)
        {
            case HostSystem.Windows:
                return (Product(specialFolder(Environment.SpecialFolder.ApplicationData)),
                        Product(specialFolder(Environment.SpecialFolder.LocalApplicationData)));
            case HostSystem.MacOS:
                // ~/Library/Application Support holds both on macOS.
                var support = Product(specialFolder(Environment.SpecialFolder.LocalApplicationData));
                return (support, support);
            default:
                var home = specialFolder(Environment.SpecialFolder.UserProfile);
                if (string.IsNullOrEmpty(home)) home = environment("HOME") ?? "";
                if (!Path.IsPathFullyQualified(home))
                {
                    home = Path.Combine(Path.GetTempPath(), "vantor-home");
                    Log.Warning($"No home folder found; user files go under {home}.");
                }
                return (Product(XdgOr(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config"))),
                        Product(XdgOr(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"))));
        }
    }

    // The XDG rules say a relative value is invalid and must be ignored.
    static string XdgOr(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback;

    static string Product(string folder) => Path.Combine(folder, ProductFolderName);
}
