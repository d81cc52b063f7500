using System.Text.Json;

namespace Engine.Core;

/// <summary>
/// How every content loader reads JSON: comments and trailing commas are allowed, and a file that is not JSON is
/// reported in the one form of content errors with a line, "file (line N): what is wrong".
/// </summary>
public static class ContentJson
{
    /// <summary>The parse options of content files.</summary>
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses content text; null, with the error logged by file and line, when it is not JSON.</summary>
    public static JsonDocument? Parse(string? text, string file)
    {
        try { return JsonDocument.Parse(text ?? "", Options); }
        catch (JsonException e)
        {
            Log.Error(At(file, (e.LineNumber ?? 0) + 1, "not valid JSON: " + Reason(e)));
            return null;
        }
    }

    /// <summary>What a colour in content may look like, for error messages.</summary>
    public const string ColorForms = "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";

    /// <summary>A colour written as "#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a] (finite numbers, 0 to 1); false for anything else.</summary>
    public static bool TryReadColor(JsonElement v, out Color color)
    {
        color = Color.White;
        if (v.ValueKind == JsonValueKind.String) return Color.TryParseHex(v.GetString(), out color);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) return false;
        Span<float> f = stackalloc float[4];
        f[3] = 1f;
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetSingle(out f[i]) || !float.IsFinite(f[i])) return false;
            i++;
        }
        color = new Color(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>A content error at a line (counted from 1): "file (line N): what".</summary>
    public static string At(string file, long line, string what) => $"{file} (line {line}): {what}";

    // The parser ends its message with its own position, counted from 0, which would contradict the line in front.
    static string Reason(JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) return m;
        return m[..cut].TrimEnd(' ', '|');
    }
}
