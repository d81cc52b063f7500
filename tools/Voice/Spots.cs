using System.Text.Json;

namespace Voice;

/// <summary>How one language is spoken: the synthesiser, its voice and its settings.</summary>
public sealed record VoiceSettings(string Locale, string Synthesiser, string Voice, string Options)
{
    public string Describe() => $"{Synthesiser} {Voice} {Options}".Trim();
}

/// <summary>One commentary spot's words, as content/commentary/&lt;name&gt;.json keeps them.</summary>
public sealed record Spot(string Name, string Scene, string Object, IReadOnlyDictionary<string, string> Texts)
{
    /// <summary>The languages that are spoken; the rest are only subtitled.</summary>
    public static readonly VoiceSettings[] Voices =
    [
        new("EN", "festival", "voice_cmu_us_slt_arctic_hts", ""),
        new("PT", "espeak-ng", "pt-br", "-s 165 -p 45 -g 2"),
    ];

    public static readonly string[] Locales = ["EN", "PT", "ZH"];

    public static IEnumerable<Spot> All(string textDir) =>
        Directory.GetFiles(textDir, "*.json").Order(StringComparer.Ordinal).Select(Read);

    public static Spot Read(string file)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
        var root = doc.RootElement;
        string Field(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()! : throw new InvalidDataException($"{Path.GetFileName(file)}: no \"{name}\"");
        var texts = Locales.ToDictionary(l => l, Field);
        return new Spot(Path.GetFileNameWithoutExtension(file), Field("scene"), Field("object"), texts);
    }

    /// <summary>The clip's file name for a spoken language, beside the others in the clip folder.</summary>
    public string ClipName(string locale) => $"{Name}_{locale}.ogg";
}
