using System.Text.Json;
using Engine.Core;

namespace Vantor;

/// <summary>One language the options screen offers: the locale it loads and the caption shown for it.</summary>
public sealed class Language
{
    /// <summary>The locale that choosing this language loads.</summary>
    public LocalizationLocale locale;
    /// <summary>Caption shown for the language on the options screen.</summary>
    public string name = "";
    /// <summary>Not used by the game.</summary>
    public string? inkStory;
    /// <summary>Not used by the game.</summary>
    public List<string> options = new();

    // Loaders are registered where every world begins, before any scene can name a language file.
    [OnWorldReset]
    internal static void RegisterLoader() => Resources.RegisterLoader(Load);

    static Language? Load(string path)
    {
        var file = Resources.Resolve(path, ".json");
        if (file == null) return null;
        var text = Resources.LoadText(file);
        if (text == null) return null;
        using var doc = ContentJson.Parse(text, file);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { Log.Error($"{file}: a language file must be a JSON object"); return null; }
        var lang = new Language();
        if (root.TryGetProperty("locale", out var l))
        {
            if (l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var n)) lang.locale = (LocalizationLocale)n;
            else if (l.ValueKind == JsonValueKind.String && Enum.TryParse<LocalizationLocale>(l.GetString(), out var e)) lang.locale = e;
            else Log.Error($"{file}: \"locale\" must be EN, PT or ZH");
        }
        if (root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) lang.name = name.GetString()!;
        if (root.TryGetProperty("inkStory", out var story) && story.ValueKind == JsonValueKind.String) lang.inkStory = story.GetString();
        if (root.TryGetProperty("options", out var opts) && opts.ValueKind == JsonValueKind.Array)
            foreach (var o in opts.EnumerateArray()) if (o.ValueKind == JsonValueKind.String) lang.options.Add(o.GetString()!);
        return lang;
    }
}
