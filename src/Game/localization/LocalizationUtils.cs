using Engine.Core;

namespace Vantor;

/// <summary>Reads string tables: one "KEY: value" entry per line.</summary>
public static class LocalizationUtils
{
    /// <summary>
    /// Adds every entry of a table text to the dictionary. Lines are split at line feeds (a carriage return before one
    /// is trimmed with the value); blank lines are skipped; the key is everything before the first colon, exactly as
    /// written; the value is the rest, trimmed. A line without a colon is logged and skipped. A key already in the
    /// dictionary is logged and keeps its first value, and reading goes on.
    /// </summary>
    public static void LoadUIStrings(TextAsset textAsset, Dictionary<string, string> dictionary) =>
        LoadUIStrings(textAsset.Text, dictionary, textAsset.Path);

    /// <summary>The same for a text that did not come from a file; <paramref name="source"/> names it in messages.</summary>
    public static void LoadUIStrings(string text, Dictionary<string, string> dictionary, string source)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                Log.Error(ContentJson.At(source, i + 1, $"Could not find a ':' separator in the line {line.TrimEnd('\r')}"));
                continue;
            }
            var key = line[..colon];
            var value = line[(colon + 1)..].Trim();
            // A repeated key is a content mistake; dropping the rest of the file over it would blank every later label.
            if (!dictionary.TryAdd(key, value))
                Log.Error(ContentJson.At(source, i + 1, $"duplicate key '{key}'; the first value is kept"));
        }
    }
}
