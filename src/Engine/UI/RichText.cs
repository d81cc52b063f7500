/*
 * Splits a label's tagged string into plain text and an ordered list of style runs that together
 * cover that text without gaps or overlaps. Parse scans once, copying ordinary characters and
 * handing each bracketed piece to Apply, which pushes or pops style values. After each accepted
 * tag, Parse ends the current run and builds the next from whatever is still open. The builder and
 * stacks are static and shared by all calls, so only one Parse may run at a time.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>A stretch of a label's plain text drawn with one style.</summary>
public struct TextRun
{
    /// <summary>First character in the plain text.</summary>
    public int Start;
    /// <summary>Number of characters.</summary>
    public int Length;
    /// <summary>Font size in canvas units.</summary>
    public float Size;
    /// <summary>Bold weight.</summary>
    public bool Bold;
    /// <summary>Underlined.</summary>
    public bool Underline;
    /// <summary>Colour from a colour tag, or null for the label's colour.</summary>
    public Color? Color;
    /// <summary>Extra space after each character, in canvas units.</summary>
    public float CharacterSpacing;
}

/// <summary>
/// Reads a label's inline tags: &lt;b&gt;, &lt;u&gt;, &lt;size=N&gt; (canvas units; "N%" of the label's size, "Nem",
/// "+N"/"-N" from the current size), &lt;cspace=N&gt; (units or "Nem"), &lt;color=#RRGGBB[AA]&gt; or a colour name, their
/// closing tags, and &lt;br&gt;, which becomes a line feed. Anything else in angle brackets stays as text.
/// </summary>
public static class RichText
{
    static readonly StringBuilder plain = new();
    /// <summary>
    /// Used as stacks whose last entry is the innermost open tag's value; an empty one means the
    /// label's base value applies.
    /// </summary>
    static readonly List<float> sizes = new(), spacings = new();
    static readonly List<Color> colors = new();

    /// <summary>Splits text into plain text and runs; returns the plain text and fills <paramref name="runs"/>.</summary>
    public static string Parse(string? text, float baseSize, FontStyle baseStyle, List<TextRun> runs, bool rich = true, float baseSpacing = 0)
    {
        runs.Clear();
        text ??= "";
        var baseRun = new TextRun { Size = baseSize, Bold = (baseStyle & FontStyle.Bold) != 0, Underline = (baseStyle & FontStyle.Underline) != 0, CharacterSpacing = baseSpacing };
        // Without any tag to read, the input string itself is returned with one run over it, or no
        // run when it is empty.
        if (!rich || text.IndexOf('<') < 0)
        {
            baseRun.Length = text.Length;
            if (text.Length > 0) runs.Add(baseRun);
            return text;
        }
        plain.Clear(); sizes.Clear(); spacings.Clear(); colors.Clear();
        int bold = 0, underline = 0;
        var current = baseRun;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Stays -1 both for ordinary characters and for a '<' with no later '>', so both are
            // copied as text.
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0) { plain.Append(ch); continue; }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();
            bool styleTag = Apply(tag, baseSize, ref bold, ref underline, out bool lineBreak);
            // Only the '<' is copied and scanning resumes just after it, so a real tag inside is
            // still found: "<x<b>" leaves "<x" and then turns bold.
            if (!styleTag) { plain.Append(ch); continue; }
            // The loop's own increment then steps past the '>'.
            i = close;
            // Close the run so far and start one with the new style.
            current.Length = plain.Length - current.Start;
            // Adjacent tags, or a tag at the very start, would give an empty run, which is
            // dropped.
            if (current.Length > 0) runs.Add(current);
            // Added after the old run is closed, so the line feed opens the new run: "a<br>b"
            // gives runs (0, 1) and (1, 2).
            if (lineBreak) plain.Append('\n');
            current = new TextRun
            {
                Start = lineBreak ? plain.Length - 1 : plain.Length,
                Size = sizes.Count > 0 ? sizes[^1] : baseSize,
                Bold = bold > 0 || baseRun.Bold,
                Underline = underline > 0 || baseRun.Underline,
                Color = colors.Count > 0 ? colors[^1] : null,
                CharacterSpacing = spacings.Count > 0 ? spacings[^1] : baseSpacing,
            };
        }
        current.Length = plain.Length - current.Start;
        if (current.Length > 0) runs.Add(current);
        return plain.ToString();
    }

    /// <summary>
    /// Returns true when the tag is consumed, even a closing tag with nothing open. False means an
    /// unknown name or unreadable value; no style has changed and the tag stays visible.
    /// </summary>
    static bool Apply(ReadOnlySpan<char> tag, float baseSize, ref int bold, ref int underline, out bool lineBreak)
    {
        lineBreak = false;
        int eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        float current = sizes.Count > 0 ? sizes[^1] : baseSize;
        if (Is(name, "b")) { bold++; return true; }
        if (Is(name, "/b")) { if (bold > 0) bold--; return true; }
        if (Is(name, "u")) { underline++; return true; }
        if (Is(name, "/u")) { if (underline > 0) underline--; return true; }
        if (Is(name, "br") || Is(name, "br/") || Is(name, "br /")) { lineBreak = true; return true; }
        if (Is(name, "/size")) { if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
        if (Is(name, "/cspace")) { if (spacings.Count > 0) spacings.RemoveAt(spacings.Count - 1); return true; }
        if (Is(name, "/color")) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
        // Relative sizes can fall to zero or below, so 1 is the floor: "-30" inside size 20 gives
        // 1.
        if (Is(name, "size") && TrySize(value, baseSize, current, out var size)) { sizes.Add(MathF.Max(1, size)); return true; }
        if (Is(name, "cspace") && TryLength(value, current, out var spacing)) { spacings.Add(spacing); return true; }
        if (Is(name, "color") && TryColor(value, out var color)) { colors.Add(color); return true; }
        return false;
    }

    static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Percent and em scale the label's base size, not the enclosing tag's; only a signed number
    /// builds on the current size. With base 20 inside size 30, "150%" and "1.5em" both give 30,
    /// while "+4" gives 34.
    /// </summary>
    static bool TrySize(ReadOnlySpan<char> v, float baseSize, float current, out float size)
    {
        size = 0;
        if (v.IsEmpty) return false;
        if (v[^1] == '%') { if (!Number(v[..^1], out var pct)) return false; size = baseSize * pct / 100f; return true; }
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { if (!Number(v[..^2], out var em)) return false; size = baseSize * em; return true; }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!Number(v, out var n)) return false;
        // Number has already rejected an empty span, so the first character exists; n carries its
        // own sign, so adding covers both cases.
        size = v[0] is '+' or '-' ? current + n : n;
        return true;
    }

    /// <summary>
    /// Here em scales the size in force at the tag, and the result is stored in units, so a later
    /// size tag does not alter it: "0.1em" at size 30 gives 3. A signed number is an absolute
    /// spacing, so "-2" means -2.
    /// </summary>
    static bool TryLength(ReadOnlySpan<char> v, float current, out float length)
    {
        length = 0;
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { if (!Number(v[..^2], out var em)) return false; length = em * current; return true; }
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        return Number(v, out length);
    }

    /// <summary>
    /// Invariant culture keeps "1.5" readable under any system locale, and the finite check keeps
    /// NaN and infinity out of layout sizes.
    /// </summary>
    static bool Number(ReadOnlySpan<char> v, out float n) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && float.IsFinite(n);

    /// <summary>
    /// A leading '#' leaves the verdict to the hex parser; otherwise the name is matched regardless
    /// of case, and an unknown one fails so that the tag remains as text.
    /// </summary>
    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        switch (v.ToString().ToLowerInvariant())
        {
            case "white": c = new Color(1, 1, 1); return true;
            case "black": c = new Color(0, 0, 0); return true;
            case "red": c = new Color(1, 0, 0); return true;
            case "green": c = new Color(0, 1, 0); return true;
            case "blue": c = new Color(0, 0, 1); return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f); return true;
            case "orange": c = new Color(1, 0.5f, 0); return true;
            case "purple": c = new Color(0.63f, 0.13f, 0.94f); return true;
            case "grey": case "gray": c = new Color(0.5f, 0.5f, 0.5f); return true;
            default: return false;
        }
    }
}
