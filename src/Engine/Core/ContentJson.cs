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
