using System.Numerics;
using Engine.Core;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.UI;

/// <summary>Draws every enabled canvas over what the window has drawn so far, lowest sorting order first.</summary>
public static class UIRenderer
{
    static readonly List<Canvas> order = new();
    static readonly UIDrawContext context = new();

    /// <summary>Draws the canvases; the window host calls this after the sprites.</summary>
    public static void Draw(GraphicsDevice device)
    {
        var vp = device.Viewport;
        Canvas.ScreenSize = new Vector2(vp.Width, vp.Height);
        if (Canvas.Active.Count == 0) return;
        order.Clear();
        for (int i = 0; i < Canvas.Active.Count; i++) order.Add(Canvas.Active[i]);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i]; int j = i - 1;
            while (j >= 0 && order[j].sortingOrder > c.sortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        context.Begin(device);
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
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.ignoreParentGroups ? g.Alpha : alpha * g.Alpha;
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

/// <summary>The drawing state of one frame of interface: the batch, the canvas's mapping to the window, and the clip rects.</summary>
internal sealed class UIDrawContext
{
    static readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    SpriteBatch? batch;
    Texture2D? pixel;
    GraphicsDevice? device;
    Affine screen = Affine.Identity;
    readonly XnaRect[] clips = new XnaRect[16];
    int clipDepth;

    public void Begin(GraphicsDevice d)
    {
        if (device != d || batch == null)
        {
            device = d;
            batch = new SpriteBatch(d);
            pixel = new Texture2D(d, 1, 1);
            pixel.SetData(new[] { XnaColor.White });
        }
        clipDepth = 0;
        // The clip of a mask must not outlive it: a scissor left from the last frame would cut everything drawn before the next mask.
        d.ScissorRectangle = d.Viewport.Bounds;
        Start();
    }

    public void End()
    {
        batch!.End();
        device!.ScissorRectangle = device.Viewport.Bounds;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    public void SetCanvas(Affine map) => screen = map;

    void Start()
    {
        if (clipDepth > 0)
        {
            device!.ScissorRectangle = clips[clipDepth - 1];
            batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, null, clipped);
        }
        else batch!.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
    }

    public void PushClip(Rect canvasRect)
    {
        var s = screen.Apply(canvasRect);
        var r = new XnaRect((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        if (clipDepth > 0) r = XnaRect.Intersect(r, clips[clipDepth - 1]);
        r = XnaRect.Intersect(r, device!.Viewport.Bounds);
        if (clipDepth == clips.Length) { Log.Warning("Interface masks nested too deeply; the innermost ones are ignored"); return; }
        batch!.End();
        clips[clipDepth++] = r;
        Start();
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        batch!.End();
        clipDepth--;
        Start();
    }

    public void FillRect(Rect canvasRect, Color color, Engine.Rendering.Texture? texture)
    {
        var s = screen.Apply(canvasRect);
        if (s.Width <= 0 || s.Height <= 0) return;
        var tex = texture != null ? Upload(texture, s.Width, s.Height) : null;
        var src = tex ?? pixel!;
        batch!.Draw(src, new XnaVector2(s.X, s.Y), null, ToXna(color), 0f, XnaVector2.Zero,
            new XnaVector2(s.Width / src.Width, s.Height / src.Height), SpriteEffects.None, 0f);
    }

    public void DrawText(FontAsset font, in TextRun run, string text, int start, int length, Vector2 canvasPos, float localScale, Color color)
    {
        float px = screen.Scale.Y * localScale;
        // Glyphs are rasterised at the size they appear on screen, so scaled canvases stay sharp.
        var face = font.Get(run.Size * px, run.Bold);
        if (face == null) return;
        var p = screen.Apply(canvasPos);
        var pos = new XnaVector2(MathF.Round(p.X), MathF.Round(p.Y));
        var segment = new StringSegment(text, start, length);
        var style = run.Underline ? TextStyle.Underline : TextStyle.None;
        var c = ToXna(color);
        face.DrawText(batch!, segment, pos, c, 0f, default, null, 0f, run.CharacterSpacing * px, 0f, style);
        if (font.FauxBold(run.Bold))
            face.DrawText(batch!, segment, pos + new XnaVector2(MathF.Max(1f, run.Size * px / 28f), 0), c, 0f, default, null, 0f, run.CharacterSpacing * px, 0f, TextStyle.None);
    }

    // SVG pictures drawn by Skia at the size they appear, in the same size steps as sprites; kept apart from
    // Texture.Native, which the sprite backend uses for its own steps of the same picture.
    readonly Dictionary<(Engine.Rendering.Texture, int), Texture2D?> svgSteps = new();

    Texture2D? Upload(Engine.Rendering.Texture texture, float pxW, float pxH)
    {
        if (texture.Kind == Engine.Rendering.TextureKind.Svg)
        {
            if (!texture.IsValid || texture.Width <= 0 || texture.Height <= 0) return null;
            int step = Engine.Rendering.Raster.ScaleStep(MathF.Max(pxW / texture.Width, pxH / texture.Height));
            if (svgSteps.TryGetValue((texture, step), out var hit)) return hit;
            var (w, h) = Engine.Rendering.Raster.StepSize(texture.Width, texture.Height, step);
            Texture2D? made = null;
            using (var bmp = texture.Rasterize(w, h))
                if (bmp != null)
                {
                    made = new Texture2D(device!, bmp.Width, bmp.Height, false, SurfaceFormat.Color);
                    made.SetData(bmp.GetPixelSpan().ToArray());
                }
            svgSteps[(texture, step)] = made;
            return made;
        }
        if (texture.Native is Texture2D t) return t;
        if (texture.Native is false) return null;
        try
        {
            var tex = Texture2D.FromFile(device!, texture.FullPath);
            texture.Native = tex;
            return tex;
        }
        catch (Exception e)
        {
            Log.Error($"Cannot upload picture '{texture.Path}': {e.Message}");
            texture.Native = false;
            return null;
        }
    }

    static XnaColor ToXna(Color c) => new(c.r, c.g, c.b, c.a);
}
