using System.Numerics;
using Engine.Core;

namespace Engine.UI;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Horizontal placement of a label's lines.</summary>
public enum HorizontalAlignment { Left, Center, Right }
#pragma warning restore CS1591
#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Vertical placement of a label's block of lines.</summary>
public enum VerticalAlignment { Top, Middle, Bottom }
#pragma warning restore CS1591

/// <summary>
/// Text in a rect: a font asset, size, colour, alignment, wrapping, style, a limit on visible characters for typing
/// effects, and inline tags when <see cref="RichTextEnabled"/> (see <see cref="RichText"/>). The text is parsed once per
/// change and laid out again only when the text, its style or the rect's width changes.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>The number to give <see cref="MaxVisibleCharacters"/> for "all of them".</summary>
    public const int AllCharacters = int.MaxValue;

    [SerializeField] string text = "";
    [SerializeField] FontAsset? font;
    [SerializeField] float fontSize = 32;
    [SerializeField] FontStyle fontStyle = FontStyle.Normal;
    [SerializeField] bool richText = true;
    [SerializeField] bool wrap = true;
    [SerializeField] HorizontalAlignment horizontalAlignment = HorizontalAlignment.Left;
    [SerializeField] VerticalAlignment verticalAlignment = VerticalAlignment.Top;
    [SerializeField] float lineSpacing;
    [SerializeField] float characterSpacing;
    [SerializeField] int maxVisibleCharacters = AllCharacters;

    readonly List<TextRun> runs = new();
    readonly TextLayout layout = new(), measure = new();
    string plain = "";
    bool parsed, laidOut, measured, warnedNoFont;
    float layoutWidth = float.NaN, measureWidth = float.NaN;
    int caretIndex = -1;

    /// <summary>A new label does not catch the pointer unless told to.</summary>
    public Label() { RaycastTarget = false; }

    /// <summary>The text, with tags when rich text is on.</summary>
    public string Text { get => text; set { value ??= ""; if (value == text) return; text = value; Changed(); } }
    /// <summary>The font asset; null uses <see cref="FontAsset.Default"/>.</summary>
    public FontAsset? Font { get => font; set { if (value == font) return; font = value; Changed(); } }
    /// <summary>Size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (value == fontSize) return; fontSize = value; Changed(); } }
    /// <summary>Style of the whole text; tags add to it.</summary>
    public FontStyle FontStyle { get => fontStyle; set { if (value == fontStyle) return; fontStyle = value; Changed(); } }
    /// <summary>Whether inline tags are read (off for text typed by the player).</summary>
    public bool RichTextEnabled { get => richText; set { if (value == richText) return; richText = value; Changed(); } }
    /// <summary>Whether lines break at the rect's width.</summary>
    public bool Wrap { get => wrap; set { if (value == wrap) return; wrap = value; Relayout(); } }
    /// <summary>Placement of lines across the rect.</summary>
    public HorizontalAlignment HorizontalAlignment { get => horizontalAlignment; set => horizontalAlignment = value; }
    /// <summary>Placement of the text block down the rect.</summary>
    public VerticalAlignment VerticalAlignment { get => verticalAlignment; set => verticalAlignment = value; }
    /// <summary>Extra space between lines.</summary>
    public float LineSpacing { get => lineSpacing; set { if (value == lineSpacing) return; lineSpacing = value; Relayout(); } }
    /// <summary>Extra space after every character (a cspace tag replaces it).</summary>
    public float CharacterSpacing { get => characterSpacing; set { if (value == characterSpacing) return; characterSpacing = value; Changed(); } }
    /// <summary>How many characters of the plain text are drawn, from the start (typing effects).</summary>
    public int MaxVisibleCharacters { get => maxVisibleCharacters; set => maxVisibleCharacters = Math.Max(0, value); }

    /// <summary>The text without its tags (a br tag is a line feed).</summary>
    public string PlainText { get { Parse(); return plain; } }
    /// <summary>Number of characters of the plain text.</summary>
    public int CharacterCount => PlainText.Length;
    /// <summary>The styled runs of the plain text.</summary>
    public IReadOnlyList<TextRun> Runs { get { Parse(); return runs; } }
    /// <summary>Number of lines at the rect's current width.</summary>
    public int LineCount { get { EnsureLayout(); return layout.Lines.Count; } }
    /// <summary>Size of the laid-out text at the rect's current width.</summary>
    public Vector2 TextSize { get { EnsureLayout(); return new(layout.Width, layout.Height); } }

    /// <summary>The rectangle the laid-out text covers in window pixels: all of it, whatever a typing effect shows yet,
    /// so a line that runs past its rect or off the screen shows here.</summary>
    public Rect TextScreenRect
    {
        get
        {
            var rt = RectTransform;
            var r = rt.Rect;
            EnsureLayout();
            var local = new Rect(r.X + AlignX(r.Width, layout.Width), r.Y + AlignY(r.Height), layout.Width, layout.Height);
            var onCanvas = rt.toCanvas.Apply(local);
            var canvas = rt.Canvas;
            return canvas == null ? onCanvas : canvas.CanvasToScreen(onCanvas);
        }
    }

    /// <summary>Where the input field's caret stands, or -1 for none.</summary>
    internal int CaretIndex { get => caretIndex; set => caretIndex = value; }

    /// <summary>Turns bold on or off, keeping underline.</summary>
    public void SetBold(bool bold) => FontStyle = bold ? fontStyle | FontStyle.Bold : fontStyle & ~FontStyle.Bold;

    FontAsset? EffectiveFont
    {
        get
        {
            var f = font ?? FontAsset.Default;
            if (f == null && !warnedNoFont) { warnedNoFont = true; Log.Error($"Label '{GameObject.Path}' has no font (and {FontAsset.DefaultPath} is missing); it draws nothing"); }
            return f;
        }
    }

    void Changed() { parsed = false; Relayout(); }

    void Relayout()
    {
        laidOut = measured = false;
        if (GameObject != null) RectTransform.SetDirty();
    }

    void Parse()
    {
        if (parsed) return;
        parsed = true;
        plain = RichText.Parse(text, fontSize, fontStyle, runs, richText, characterSpacing);
    }

    void EnsureLayout()
    {
        float w = RectTransform.Rect.Width;
        if (laidOut && w == layoutWidth) return;
        Parse();
        layout.Build(plain, runs, EffectiveFont, w, wrap, lineSpacing);
        layoutWidth = w;
        laidOut = true;
    }

    /// <inheritdoc/>
    public float GetPreferredWidth()
    {
        Parse();
        if (!measured || !float.IsPositiveInfinity(measureWidth)) { measure.Build(plain, runs, EffectiveFont, float.PositiveInfinity, false, lineSpacing); measureWidth = float.PositiveInfinity; measured = true; }
        return MathF.Ceiling(measure.Width);
    }

    /// <inheritdoc/>
    public float GetPreferredHeight(float width)
    {
        Parse();
        if (!measured || measureWidth != width) { measure.Build(plain, runs, EffectiveFont, width, wrap, lineSpacing); measureWidth = width; measured = true; }
        return MathF.Ceiling(measure.Height);
    }

    /// <summary>The caret's top point and height for a character index, in the label's layout space.</summary>
    public Vector3 CaretPosition(int index)
    {
        EnsureLayout();
        var c = layout.CaretAt(Math.Clamp(index, 0, plain.Length), plain, runs, EffectiveFont, out int line);
        var r = RectTransform.Rect;
        float lineW = layout.Lines.Count > 0 ? layout.Lines[line].Width : 0;
        return new Vector3(r.X + AlignX(r.Width, lineW) + c.X, r.Y + AlignY(r.Height) + c.Y, c.Z);
    }

    float AlignX(float rectWidth, float lineWidth) => (rectWidth - lineWidth) * ((int)horizontalAlignment * 0.5f);
    float AlignY(float rectHeight) => (rectHeight - layout.Height) * ((int)verticalAlignment * 0.5f);

    internal override void Draw(UIDrawContext ctx, float groupAlpha)
    {
        EnsureLayout();
        var baseColor = DrawColor;
        float alpha = baseColor.A * FadeAlpha * groupAlpha;
        if (alpha <= 0) return;
        var f = EffectiveFont;
        if (f == null) return;
        var rt = RectTransform;
        var r = rt.rect;
        var map = rt.toCanvas;
        float top = r.Y + AlignY(r.Height);
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float left = r.X + AlignX(r.Width, line.Width);
            for (int p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = layout.Pieces[p];
                int visible = Math.Min(piece.Length, maxVisibleCharacters - piece.Start);
                if (visible <= 0) break;
                var run = runs[piece.Run];
                var color = run.Color ?? baseColor;
                var pos = map.Apply(new Vector2(left + piece.X, top + TextLayout.PieceTop(line, piece)));
                ctx.DrawText(f, run, plain, piece.Start, visible, pos, map.Scale.Y, color.WithAlpha(color.A * (run.Color.HasValue ? baseColor.A : 1f) * FadeAlpha * groupAlpha));
            }
        }
        if (caretIndex >= 0 && ((int)(Time.UnscaledTime / 0.53f) & 1) == 0)
        {
            var c = CaretPosition(caretIndex);
            var caret = map.Apply(new Rect(c.X, c.Y, MathF.Max(2, fontSize / 16f), c.Z));
            ctx.FillRect(caret, baseColor.WithAlpha(alpha), null);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Relayout();
}
