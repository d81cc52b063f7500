using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One stretch of text placed on a line: characters of one run, drawn in one call.</summary>
internal struct TextPiece
{
    public int Start, Length, Run;
    public float X, Width, LineHeight;
}

/// <summary>One line: its top, height, width without trailing blanks, and its pieces.</summary>
internal struct TextLine
{
    public float Y, Height, Width;
    public int FirstPiece, PieceCount;
}

/// <summary>
/// Breaks a label's runs into lines: at blanks, before and after Chinese characters (keeping closing punctuation on
/// the line before), and at line feeds. Built only when the text, its style or the width changes.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Fraction of a line's height above the baseline, used to line up runs of different sizes.</summary>
    const float BaselineRatio = 0.8f;
    static readonly StringBuilder scratch = new();

    public readonly List<TextPiece> Pieces = new();
    public readonly List<TextLine> Lines = new();
    public float Width, Height;

    public void Build(string plain, List<TextRun> runs, FontAsset? font, float maxWidth, bool wrap, float lineSpacing)
    {
        Pieces.Clear(); Lines.Clear();
        Width = Height = 0;
        if (font == null || plain.Length == 0) return;
        float x = 0, y = 0, lineWidth = 0, lineHeight = 0, lastLh = 0;
        int lineStart = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var face = font.Face(run.Bold);
            if (face == null) continue;
            float size = run.Size, lh = face.LineHeight(size), cs = run.CharacterSpacing;
            lastLh = lh;
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end;)
            {
                char c = plain[i];
                if (c == '\n')
                {
                    EndLine(ref y, ref x, ref lineWidth, ref lineHeight, ref lineStart, lh, lineSpacing);
                    i++;
                    continue;
                }
                int j = i;
                if (IsCjk(c))
                {
                    j = i + 1;
                    while (j < end && IsClosingPunctuation(plain[j])) j++;
                }
                else while (j < end && plain[j] != ' ' && plain[j] != '\n' && !IsCjk(plain[j])) j++;
                int k = j;
                while (k < end && plain[k] == ' ') k++;
                float word = j > i ? Measure(face, size, plain, i, j - i, cs) : 0;
                float full = k > j ? Measure(face, size, plain, i, k - i, cs) : word;
                if (wrap && x > 0 && x + word > maxWidth + 0.01f)
                    EndLine(ref y, ref x, ref lineWidth, ref lineHeight, ref lineStart, lh, lineSpacing);
                AddPiece(i, k - i, r, x, full, lh, lineStart);
                if (j > i) lineWidth = x + word;
                x += full;
                lineHeight = MathF.Max(lineHeight, lh);
                i = k;
            }
        }
        EndLine(ref y, ref x, ref lineWidth, ref lineHeight, ref lineStart, lastLh, 0);
        Height = y;
    }

    void AddPiece(int start, int length, int run, float x, float width, float lh, int lineStart)
    {
        // Words of one run that follow each other on a line are drawn as one piece.
        if (Pieces.Count > lineStart)
        {
            var last = Pieces[^1];
            if (last.Run == run && last.Start + last.Length == start)
            {
                last.Length += length;
                last.Width = x + width - last.X;
                Pieces[^1] = last;
                return;
            }
        }
        Pieces.Add(new TextPiece { Start = start, Length = length, Run = run, X = x, Width = width, LineHeight = lh });
    }

    void EndLine(ref float y, ref float x, ref float lineWidth, ref float lineHeight, ref int lineStart, float fallbackHeight, float spacing)
    {
        float h = lineHeight > 0 ? lineHeight : fallbackHeight;
        Lines.Add(new TextLine { Y = y, Height = h, Width = lineWidth, FirstPiece = lineStart, PieceCount = Pieces.Count - lineStart });
        Width = MathF.Max(Width, lineWidth);
        y += h + spacing;
        x = 0; lineWidth = 0; lineHeight = 0;
        lineStart = Pieces.Count;
    }

    /// <summary>Top of a piece inside its line, so that runs of different sizes share a baseline.</summary>
    public static float PieceTop(in TextLine line, in TextPiece piece) => line.Y + (line.Height - piece.LineHeight) * BaselineRatio;

    /// <summary>Where a caret before the character at <paramref name="index"/> stands (x, top, height), before alignment.</summary>
    public Vector3 CaretAt(int index, string plain, List<TextRun> runs, FontAsset? font, out int lineIndex)
    {
        lineIndex = 0;
        for (int l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = Pieces[p];
                if (index < piece.Start || index > piece.Start + piece.Length) continue;
                bool lastOfLine = p == line.FirstPiece + line.PieceCount - 1;
                if (index == piece.Start + piece.Length && !lastOfLine) continue;
                var run = runs[piece.Run];
                var face = font?.Face(run.Bold);
                float dx = face == null || index == piece.Start ? 0 : Measure(face, run.Size, plain, piece.Start, index - piece.Start, run.CharacterSpacing);
                lineIndex = l;
                return new Vector3(piece.X + dx, line.Y, line.Height);
            }
        }
        if (Lines.Count == 0) return new Vector3(0, 0, runs.Count > 0 && font?.Face(false) is { } f ? f.LineHeight(runs[0].Size) : 0);
        lineIndex = Lines.Count - 1;
        var lastLine = Lines[^1];
        return new Vector3(plain.Length > 0 && plain[^1] == '\n' ? 0 : lastLine.Width, lastLine.Y, lastLine.Height);
    }

    static float Measure(FontFace face, float size, string text, int start, int length, float spacing)
    {
        scratch.Clear().Append(text, start, length);
        return face.Measure(scratch, size, spacing) + spacing;
    }

    internal static bool IsCjk(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF') || (c >= '\u3000' && c <= '\u303F');

    static bool IsClosingPunctuation(char c) => c is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '」' or '』' or '）' or '》' or '…' or '—' or ',' or '.' or '!' or '?';
}
