using Engine.Core;

namespace Engine.Platform;

/// <summary>The per-user folders: one for settings (the preference file) and one for persistent data (saves, captures).</summary>
/// <remarks>
/// Linux follows the XDG base directories; other systems use their application-data folders.
/// The game names its folder and the environment variable that puts both folders under one root
/// as "config" and "data" (see <see cref="Use"/>); <see cref="SetRoot"/> does the same in tests.
/// Nothing here creates a folder; writers do.
/// </remarks>
public static class UserFolders
{
    /// <summary>The folder name used until the game names its own: the program's name.</summary>
    public static readonly string DefaultFolderName = ValidFolderName(System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name) ?? "Game";

    /// <summary>The name of the game's folder inside the system's per-user folders.</summary>
    public static string FolderName { get; private set; } = DefaultFolderName;

    /// <summary>The environment variable that moves both folders under one root; none when null.</summary>
    public static string? RootVariable { get; private set; }

    static string? rootOverride;
    static (string Config, string Data)? resolved;

    /// <summary>The per-user settings folder (holds the preference file).</summary>
    public static string ConfigFolder => Resolve().Config;

    /// <summary>The per-user persistent data folder (holds save files and other player data).</summary>
    public static string DataFolder => Resolve().Data;

    /// <summary>Names the game's folder and the environment variable that moves both folders (none when null or empty).</summary>
    /// <remarks>A name that is not a plain folder name is logged and the default kept, so the folders never land outside the system's.</remarks>
    public static void Use(string? folderName, string? rootVariable)
    {
        var name = ValidFolderName(folderName);
        if (name == null)
        {
            Log.Error($"User folder name '{folderName}' is not a plain folder name; using '{DefaultFolderName}'.");
            name = DefaultFolderName;
        }
        var variable = string.IsNullOrWhiteSpace(rootVariable) ? null : rootVariable;
        if (name == FolderName && variable == RootVariable) return;
        FolderName = name;
        RootVariable = variable;
        resolved = null;
    }

    static string? ValidFolderName(string? name) =>
        string.IsNullOrWhiteSpace(name) || name != name.Trim() || name is "." or ".."
        || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.IndexOfAny(['/', '\\', ':']) >= 0
            ? null : name;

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
            : ResolveFor(CurrentSystem(), FolderName, RootVariable, Environment.GetEnvironmentVariable, SpecialFolder);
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

    /// <summary>The folders for a system and folder name, given the root variable (if any), how to read the environment and the system's special folders.</summary>
    internal static (string Config, string Data) ResolveFor(HostSystem system, string folderName, string? rootVariable,
        Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        var root = rootVariable == null ? null : environment(rootVariable);
        if (!string.IsNullOrWhiteSpace(root))
        {
            if (Path.IsPathFullyQualified(root)) return UnderRoot(Path.GetFullPath(root));
            Log.Warning($"{rootVariable} is not an absolute path and is ignored.");
        }
        string Product(string folder) => Path.Combine(folder, folderName);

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
                    home = Path.Combine(Path.GetTempPath(), folderName.ToLowerInvariant() + "-home");
                    Log.Warning($"No home folder found; user files go under {home}.");
                }
                return (Product(XdgOr(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config"))),
                        Product(XdgOr(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share"))));
        }
    }

    // The XDG rules say a relative value is invalid and must be ignored.
    static string XdgOr(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback;
}
