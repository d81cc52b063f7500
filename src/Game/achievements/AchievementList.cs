using System.Text.Json;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The achievements the game knows, in display order, and whether each is shown and restored. Read from a content
/// file; an entry that cannot be read is logged and left out, and the rest of the list stands.
/// </summary>
public sealed class AchievementList
{
    /// <summary>Where the list lives among the resources.</summary>
    public const string k_ResourcePath = "achievements/AchievementsList";

    public List<string> achievementIdentifiers = [];
    /// <summary>Parallel to <see cref="achievementIdentifiers"/>.</summary>
    public List<bool> activeAchievements = [];

    public IReadOnlyList<string> AchievementIdentifiers => achievementIdentifiers;
    public IReadOnlyList<bool> ActiveAchievements => activeAchievements;

    /// <summary>Whether the identifier at a position is shown and restored (a position without a flag counts as active).</summary>
    public bool IsActive(int index) => index >= activeAchievements.Count || activeAchievements[index];

    /// <summary>The list from the resources; an empty list, logged, when the file is missing or unreadable.</summary>
    public static AchievementList Load(string path = k_ResourcePath)
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"content/{path}: the achievement list is missing; no achievement is listed");
            return new AchievementList();
        }
        return Parse(text, "content/" + path + ".json");
    }

    /// <summary>Reads a list from its JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static AchievementList Parse(string text, string source)
    {
        var list = new AchievementList();
        using var doc = ContentJson.Parse(text, source);
        if (doc == null) return list;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("achievementIdentifiers", out var ids) || ids.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{source}: \"achievementIdentifiers\" must be a list of texts; no achievement is listed");
            return list;
        }
        JsonElement? active = root.TryGetProperty("activeAchievements", out var a) && a.ValueKind == JsonValueKind.Array ? a : null;
        if (active == null) Log.Warning($"{source}: no \"activeAchievements\" list; every achievement is active");
        int i = 0;
        foreach (var id in ids.EnumerateArray())
        {
            int at = i++;
            var name = id.ValueKind == JsonValueKind.String ? id.GetString() : null;
            if (string.IsNullOrWhiteSpace(name) || list.achievementIdentifiers.Contains(name))
            {
                Log.Error($"{source}: achievement entry {at} ({id.GetRawText()}) is not a new identifier; it is left out");
                continue;
            }
            bool on = true;
            if (active is { } flags && at < flags.GetArrayLength())
            {
                var flag = flags[at];
                if (flag.ValueKind is JsonValueKind.True or JsonValueKind.False) on = flag.GetBoolean();
                else Log.Error($"{source}: the active flag of {name} is {flag.GetRawText()}, not true or false; it stays active");
            }
            list.achievementIdentifiers.Add(name);
            list.activeAchievements.Add(on);
        }
        return list;
    }
}
