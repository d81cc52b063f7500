using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws every enabled canvas over what the window has drawn so far, lowest sorting order first.</summary>
public static class UIRenderer
{
    static readonly List<Canvas> order = new();
    static readonly UIDrawContext context = new();

    /// <summary>Draws the canvases through the window's drawing backend; the window host calls this after the sprites.</summary>
    internal static void Draw(IUIBatch batch)
    {
        var vp = batch.Viewport;
        Canvas.ScreenSize = new Vector2(vp.Width, vp.Height);
        if (Canvas.Active.Count == 0) return;
        order.Clear();
        for (int i = 0; i < Canvas.Active.Count; i++) order.Add(Canvas.Active[i]);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i]; int j = i - 1;
            while (j >= 0 && order[j].SortingOrder > c.SortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        context.Begin(batch);
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            canvas.UpdateLayout();
            context.SetCanvas(canvas.ScreenMap());
            DrawNode(canvas.Transform, 1f);
        }
        context.End();
    }

    static void DrawNode(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyedOrPending) return;
        var comps = go.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comps[i] is RectMask m && m.IsActiveAndEnabled) mask = m;
        }
        if (alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled) graphic.Draw(context, alpha);
        if (mask != null) context.PushClip(mask.CanvasRect);
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), alpha);
        if (mask != null) context.PopClip();
    }

    [OnWorldReset] static void ResetStatics() => order.Clear();
}

/// <summary>A rectangle of whole pixels on the screen, top-left origin.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The part two rectangles share (empty when they do not meet).</summary>
    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>What the interface is drawn with: the rendering backend of the window implements it.</summary>
internal interface IUIBatch
{
    /// <summary>The window's drawing area in pixels.</summary>
    PixelRect Viewport { get; }
    /// <summary>Starts a frame of interface: nothing is clipped yet.</summary>
    void BeginFrame();
    /// <summary>Starts a batch, clipped to a rectangle or not clipped.</summary>
    void BeginBatch(PixelRect? clip);
    /// <summary>Draws what the batch holds.</summary>
    void EndBatch();
    /// <summary>Ends the frame of interface and leaves the device as the sprites expect it.</summary>
    void EndFrame();
    /// <summary>Fills a screen rectangle with a colour, or with a picture tinted by it.</summary>
    void Fill(Rect screen, Color color, Texture? texture);
    /// <summary>Draws a stretch of text with its top-left at a screen point.</summary>
    void Text(FontFace face, float size, string text, int start, int length, Vector2 position, Color color, float spacing, bool underline);
}

/// <summary>The drawing state of one frame of interface: the canvas's mapping to the window, and the clip rects.</summary>
internal sealed class UIDrawContext
{
    IUIBatch batch = null!;
    Affine screen = Affine.Identity;
    readonly PixelRect[] clips = new PixelRect[16];
    int clipDepth;

    public void Begin(IUIBatch b)
    {
        batch = b;
        clipDepth = 0;
        // The clip of a mask must not outlive it: a scissor left from the last frame would cut everything drawn before the next mask.
        batch.BeginFrame();
        Start();
    }

    public void End()
    {
        batch.EndBatch();
        batch.EndFrame();
    }

    public void SetCanvas(Affine map) => screen = map;

    void Start() => batch.BeginBatch(clipDepth > 0 ? clips[clipDepth - 1] : null);

    public void PushClip(Rect canvasRect)
    {
        var s = screen.Apply(canvasRect);
        var r = new PixelRect((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        if (clipDepth > 0) r = PixelRect.Intersect(r, clips[clipDepth - 1]);
        r = PixelRect.Intersect(r, batch.Viewport);
        if (clipDepth == clips.Length) { Log.Warning("Interface masks nested too deeply; the innermost ones are ignored"); return; }
        batch.EndBatch();
        clips[clipDepth++] = r;
        Start();
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        batch.EndBatch();
        clipDepth--;
        Start();
    }

    public void FillRect(Rect canvasRect, Color color, Texture? texture)
    {
        var s = screen.Apply(canvasRect);
        if (s.Width <= 0 || s.Height <= 0) return;
        batch.Fill(s, color, texture);
    }

    public void DrawText(FontAsset font, in TextRun run, string text, int start, int length, Vector2 canvasPos, float localScale, Color color)
    {
        float px = screen.Scale.Y * localScale;
        // Glyphs are rasterised at the size they appear on screen, so scaled canvases stay sharp.
        var face = font.Face(run.Bold);
        if (face == null) return;
        float size = run.Size * px, spacing = run.CharacterSpacing * px;
        var p = screen.Apply(canvasPos);
        var pos = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        batch.Text(face, size, text, start, length, pos, color, spacing, run.Underline);
        if (font.FauxBold(run.Bold))
            batch.Text(face, size, text, start, length, pos + new Vector2(MathF.Max(1f, size / 28f), 0), color, spacing, false);
    }
}
