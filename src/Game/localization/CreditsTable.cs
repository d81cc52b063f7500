using Engine.Core;

namespace Vantor;

/// <summary>The credits of the current locale ("Localization/XX_Credits"), read as a key table when first asked for after a locale change.</summary>
public static class CreditsTable
{
    static TextAsset? readFrom;
    static readonly Dictionary<string, string> entries = new();

    /// <summary>The credits entry for a key, or "NotFound: KEY." like any other table.</summary>
    public static string Get(string key)
    {
        var asset = LocalizationManager.instance?.GetCreditsTextAsset();
        if (asset != readFrom)
        {
            entries.Clear();
            readFrom = asset;
            if (asset != null) LocalizationUtils.LoadUIStrings(asset, entries);
        }
        return key != null && entries.TryGetValue(key, out var value) ? value : "NotFound: " + key + ".";
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        readFrom = null;
        entries.Clear();
    }
}
