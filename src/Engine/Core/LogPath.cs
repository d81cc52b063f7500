namespace Engine.Core;

/// <summary>
/// How log lines name files: by the folder they live in ("content/…", "&lt;user data&gt;/…", "&lt;user settings&gt;/…",
/// "~/…") and never by a full path, so a log a player sends in does not carry their name or home folder.
/// </summary>
/// <remarks>Every message goes through <see cref="Shorten"/> as it is logged, which also catches the full paths
/// inside exception messages; code that names a file itself uses <see cref="Of"/>.</remarks>
public static class LogPath
{
    /// <summary>How the content folder reads in the log.</summary>
    public const string ContentLabel = "content";
    /// <summary>How the per-user data folder reads in the log.</summary>
    public const string DataLabel = "<user data>";
    /// <summary>How the per-user settings folder reads in the log.</summary>
    public const string ConfigLabel = "<user settings>";
    /// <summary>How the home folder reads in the log.</summary>
    public const string HomeLabel = "~";

    static readonly object gate = new();
    static string? dataFolder, configFolder;
    static string? home;
    static bool homeRead;

    static readonly StringComparison comparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Tells which folders are the player's; the user folders call it when they resolve (nulls forget them).</summary>
    public static void SetUserFolders(string? config, string? data)
    {
        lock (gate)
        {
            configFolder = Trimmed(config);
            dataFolder = Trimmed(data);
        }
    }

    /// <summary>A file path as a log line shows it: relative to a known folder, or as given when it is in none.</summary>
    public static string Of(string? path) => Shorten(path);

    /// <summary>The text with every full path under a known folder written relative to that folder.</summary>
    public static string Shorten(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        string? data, config;
        lock (gate) { data = dataFolder; config = configFolder; }
        // The most specific first: the user folders and often the content sit inside the home folder.
        var result = text;
        Span<(string? root, string label)> roots =
        [
            (Trimmed(Resources.ContentRootIfKnown), ContentLabel),
            (data, DataLabel),
            (config, ConfigLabel),
            (Home, HomeLabel),
        ];
        roots.Sort(static (a, b) => (b.root?.Length ?? 0).CompareTo(a.root?.Length ?? 0));
        foreach (var (root, label) in roots)
            if (root is { Length: > 1 }) result = Replace(result, root, label);
        return result;
    }

    static string? Home
    {
        get
        {
            if (homeRead) return home;
            var h = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(h)) h = Environment.GetEnvironmentVariable("HOME");
            home = Trimmed(h);
            homeRead = true;
            return home;
        }
    }

    static string? Trimmed(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder)) return null;
        var t = Path.TrimEndingDirectorySeparator(folder);
        return t.Length > 1 ? t : null;
    }

    // Whole folder names only: "/home/al" must not shorten "/home/alice".
    static string Replace(string text, string root, string label)
    {
        int at = text.IndexOf(root, comparison);
        if (at < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int from = 0;
        while (at >= 0)
        {
            int end = at + root.Length;
            bool starts = at == 0 || !IsNameChar(text[at - 1]) && text[at - 1] != '/' && text[at - 1] != '\\';
            bool ends = EndsName(text, end);
            if (starts && ends)
            {
                sb.Append(text, from, at - from).Append(label);
                from = end;
            }
            at = text.IndexOf(root, end, comparison);
        }
        if (from == 0) return text;
        sb.Append(text, from, text.Length - from);
        return sb.ToString();
    }

    // The name goes on unless the text ends, or a character no name holds follows; a full stop that ends a sentence
    // ("... leaves the folder /x/data.") ends it too.
    static bool EndsName(string text, int at) =>
        at == text.Length || !IsNameChar(text[at]) || (text[at] == '.' && (at + 1 == text.Length || !IsNameChar(text[at + 1])));

    static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '.' or '-' or '_' or '~';
}
