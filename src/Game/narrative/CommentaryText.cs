using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The words of one commentary spot in every language (content/commentary/&lt;spot&gt;.json), cut into subtitle lines
/// that are shown in turn: each line takes its share of the clip by its length in characters.
/// </summary>
public sealed class CommentaryText
{
    // A line is at most this many characters: two rows of the subtitle box at the largest text size is the aim.
    public const int kMaxLatinLine = 110;
    public const int kMaxChineseLine = 40;
    // Each line gets this many characters' worth of time more, for the pause a voice makes between sentences.
    const int kPauseWeight = 6;

    readonly Dictionary<LocalizationLocale, string> texts = new();
    readonly Dictionary<LocalizationLocale, SubtitleLines> lines = new();

    public string Path { get; }

    CommentaryText(string path) => Path = path;

    /// <summary>The words in a language, or empty when the file has none.</summary>
    public string Get(LocalizationLocale locale) => texts.GetValueOrDefault(locale, "");

    /// <summary>The subtitle lines in a language (cut once, then kept); none when the file has no words for it.</summary>
    public SubtitleLines Lines(LocalizationLocale locale)
    {
        if (!lines.TryGetValue(locale, out var l)) lines[locale] = l = SubtitleLines.Cut(Get(locale), locale == LocalizationLocale.ZH ? kMaxChineseLine : kMaxLatinLine, kPauseWeight);
        return l;
    }

    /// <summary>Reads a spot's file; a missing or malformed one is logged and gives no words, never an exception.</summary>
    public static CommentaryText From(TextAsset? asset)
    {
        var result = new CommentaryText(asset?.Path ?? "");
        if (asset == null) return result;
        using var doc = ContentJson.Parse(asset.Text, asset.Path);
        if (doc == null) return result;
        if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"{asset.Path}: a commentary is an object of texts by language"); return result; }
        foreach (LocalizationLocale locale in Enum.GetValues<LocalizationLocale>())
        {
            if (doc.RootElement.TryGetProperty(locale.ToString(), out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()))
                result.texts[locale] = v.GetString()!.Trim();
            else
                Log.Warning($"{asset.Path}: no {locale} text; that language shows no subtitle here");
        }
        return result;
    }
}

/// <summary>Subtitle lines and where each ends, as a share (0 to 1) of the time they are spread over.</summary>
public sealed class SubtitleLines
{
    public static readonly SubtitleLines None = new([], []);

    public string[] Text { get; }
    /// <summary>Ends[i] is the share of the time at which line i gives way to the next; the last is 1.</summary>
    public float[] Ends { get; }
    public int Count => Text.Length;

    SubtitleLines(string[] text, float[] ends) { Text = text; Ends = ends; }

    /// <summary>The line shown at a share of the time, searched onwards from the line shown before (no allocation).</summary>
    public int IndexAt(float share, int from = 0)
    {
        int i = Math.Clamp(from, 0, Math.Max(0, Count - 1));
        while (i > 0 && share < Ends[i - 1]) i--;
        while (i < Count - 1 && share >= Ends[i]) i++;
        return i;
    }

    /// <summary>
    /// Cuts text into lines of at most <paramref name="maxChars"/>: whole sentences where they fit (short ones share a
    /// line), a long sentence at its commas, and at spaces (or anywhere, for Chinese) as the last resort.
    /// </summary>
    public static SubtitleLines Cut(string text, int maxChars, int pauseWeight)
    {
        if (string.IsNullOrWhiteSpace(text)) return None;
        var pieces = new List<string>();
        foreach (var sentence in Split(text, ".!?。！？", keep: true))
            foreach (var part in Fit(sentence, maxChars)) pieces.Add(part);

        // Short sentences share a line while they fit.
        var merged = new List<string>();
        foreach (var p in pieces)
        {
            if (merged.Count > 0 && merged[^1].Length + 1 + p.Length <= maxChars && !EndsClause(merged[^1]))
                merged[^1] = Join(merged[^1], p);
            else merged.Add(p);
        }

        var weights = merged.Select(l => (float)(l.Length + pauseWeight)).ToArray();
        float total = weights.Sum(), run = 0;
        var ends = new float[merged.Count];
        for (int i = 0; i < ends.Length; i++) { run += weights[i]; ends[i] = run / total; }
        ends[^1] = 1f;
        return new SubtitleLines(merged.ToArray(), ends);
    }

    // A piece cut from inside a sentence ends its line: the next sentence does not join it.
    static bool EndsClause(string line) => line.Length > 0 && line[^1] is ',' or '，' or ';' or '；' or ':' or '：';

    static string Join(string a, string b) => IsChinese(a) ? a + b : a + " " + b;

    static bool IsChinese(string s) => s.Any(c => c >= 0x3000);

    static IEnumerable<string> Fit(string sentence, int maxChars)
    {
        if (sentence.Length <= maxChars) { yield return sentence; yield break; }
        var line = new StringBuilder();
        foreach (var clause in Split(sentence, ",;:，；：", keep: true))
        {
            if (line.Length > 0 && line.Length + 1 + clause.Length > maxChars) { yield return line.ToString(); line.Clear(); }
            if (clause.Length > maxChars)
            {
                foreach (var chunk in Wrap(clause, maxChars)) yield return chunk;
                continue;
            }
            if (line.Length > 0 && !IsChinese(clause)) line.Append(' ');
            line.Append(clause);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    // The last resort: at spaces; Chinese, which has none, every maxChars characters. A word is never cut.
    static IEnumerable<string> Wrap(string text, int maxChars)
    {
        bool spaced = !IsChinese(text);
        var line = new StringBuilder();
        foreach (var word in spaced ? text.Split(' ', StringSplitOptions.RemoveEmptyEntries) : text.Chunk(maxChars).Select(c => new string(c)))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > maxChars) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0 && spaced) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    // Splits after each mark (kept with the text before it), trimming the pieces.
    static IEnumerable<string> Split(string text, string marks, bool keep)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (marks.IndexOf(text[i]) < 0) continue;
            // A mark inside a number or a word ("1.5", "e.g") does not end anything: a space or the end must follow, or Chinese.
            bool ends = i + 1 >= text.Length || char.IsWhiteSpace(text[i + 1]) || text[i] >= 0x3000;
            if (!ends) continue;
            var piece = text[start..(keep ? i + 1 : i)].Trim();
            if (piece.Length > 0) yield return piece;
            start = i + 1;
        }
        var rest = text[start..].Trim();
        if (rest.Length > 0) yield return rest;
    }
}
