using System.Text.RegularExpressions;
using TestSupport;

namespace Content.Tests;

/// <summary>What the content folder holds: scene files, story knots per locale, string-table keys per locale.</summary>
public static partial class ContentIndex
{
    public static readonly string[] Locales = { "EN", "PT", "ZH" };
    public static string Root => TestWorld.RepoContent;

    public static string? SceneFile(string name)
    {
        var dir = Path.Combine(Root, "scenes");
        return Directory.EnumerateFiles(dir, name + ".json", SearchOption.AllDirectories).FirstOrDefault();
    }

    /// <summary>Knots and stitches declared in a locale's main story script (empty when the script does not exist yet).</summary>
    public static HashSet<string> MainKnots(string locale)
    {
        var knots = new HashSet<string>(StringComparer.Ordinal);
        var dir = Path.Combine(Root, "stories", locale);
        if (!Directory.Exists(dir)) return knots;
        foreach (var file in Directory.EnumerateFiles(dir, "main*.ink"))
            foreach (var line in File.ReadLines(file))
                if (KnotLine().Match(line) is { Success: true } m) knots.Add(m.Groups[1].Value);
        return knots;
    }

    /// <summary>Keys of a locale's string table of one kind ("UI", "Interactables", "Credits").</summary>
    public static HashSet<string> TableKeys(string locale, string kind)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var file = Path.Combine(Root, "Localization", $"{locale}_{kind}.txt");
        if (!File.Exists(file)) return keys;
        foreach (var line in File.ReadLines(file))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) keys.Add(line[..colon].Trim());
        }
        return keys;
    }

    public static bool StoriesExist => Locales.All(l => MainKnots(l).Count > 0);
    public static bool TablesExist => Locales.All(l => File.Exists(Path.Combine(Root, "Localization", $"{l}_Interactables.txt")));

    [GeneratedRegex(@"^\s*={2,}\s*(?!function\b)([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex KnotLine();
}
