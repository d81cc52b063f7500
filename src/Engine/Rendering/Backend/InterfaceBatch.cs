/*
 * Turns the interface's fill and text calls into SpriteBatch draws. A frame runs BeginFrame, then
 * pairs of BeginBatch and EndBatch with Fill and Text between them, then EndFrame. The clip is a
 * single scissor rectangle on the device, so a change of clip needs a new batch. Fill asks Upload
 * for the picture's GPU texture, which is kept in svgSteps for SVGs and in Texture.Native for
 * other kinds.
 */
using Engine.Core;
using Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>Draws the interface with MonoGame's SpriteBatch: plain colours over straight alpha, clips as scissor rects.</summary>
internal sealed class InterfaceBatch : IUIBatch, IDisposable
{
    static readonly RasterizerState clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly Texture2D pixel;
    // SVG pictures drawn by Skia at the size they appear, in the same size steps as sprites; kept apart from
    // Texture.Native, which the sprite backend uses for its own steps of the same picture.
    readonly Dictionary<(Texture, int), Texture2D?> svgSteps = new();

    public InterfaceBatch(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { XnaColor.White });
    }

    public PixelRect Viewport { get { var b = device.Viewport.Bounds; return new PixelRect(b.X, b.Y, b.Width, b.Height); } }

    public void BeginFrame() => device.ScissorRectangle = device.Viewport.Bounds;

    public void BeginBatch(PixelRect? clip)
    {
        if (clip is { } c)
        {
            // A deferred batch reaches the device only at End, so this rectangle must stay
            // unchanged until EndBatch; the clipped state turns the scissor test on.
            device.ScissorRectangle = new XnaRect(c.X, c.Y, c.Width, c.Height);
            batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, null, clipped);
        }
        else batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
    }

    public void EndBatch() => batch.End();

    public void EndFrame()
    {
        // Undoes what a clipped batch leaves on the device, so later drawing starts from the full
        // viewport and the default culling.
        device.ScissorRectangle = device.Viewport.Bounds;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
    }

    public void Fill(Rect s, Color color, Texture? texture)
    {
        var tex = texture != null ? Upload(texture, s.Width, s.Height) : null;
        // With no picture, or one that gave no texture, the white pixel draws a plain rectangle of
        // the colour. Scale is wanted size over texture size: 200 × 50 from the 1 × 1 pixel scales
        // by (200, 50).
        var src = tex ?? pixel;
        batch.Draw(src, new XnaVector2(s.X, s.Y), null, ToXna(color), 0f, XnaVector2.Zero,
            new XnaVector2(s.Width / src.Width, s.Height / src.Height), SpriteEffects.None, 0f);
    }

    public void Text(FontFace face, float size, string text, int start, int length, System.Numerics.Vector2 position, Color color, float spacing, bool underline)
    {
        var segment = new StringSegment(text, start, length);
        face.At(size).DrawText(batch, segment, new XnaVector2(position.X, position.Y), ToXna(color), 0f, default, null, 0f, spacing, 0f,
            underline ? TextStyle.Underline : TextStyle.None);
    }

    Texture2D? Upload(Texture texture, float pxW, float pxH)
    {
        if (texture.Kind == TextureKind.Svg)
        {
            // Returning here also keeps the divisions below from meeting a zero size.
            if (!texture.IsValid || texture.Width <= 0 || texture.Height <= 0) return null;
            // The larger ratio decides, so neither side falls short: 100 × 50 drawn at 200 × 50
            // has ratios 2 and 1, giving step 4 and a 200 × 100 raster.
            int step = Raster.ScaleStep(MathF.Max(pxW / texture.Width, pxH / texture.Height));
            if (svgSteps.TryGetValue((texture, step), out var hit)) return hit;
            var (w, h) = Raster.StepSize(texture.Width, texture.Height, step);
            Texture2D? made = null;
            var bmp = texture.Rasterize(w, h);
            if (bmp != null)
            {
                made = new Texture2D(device, bmp.Width, bmp.Height, false, SurfaceFormat.Color);
                made.SetData(bmp.Pixels);
            }
            // A null result is stored too, so a picture that fails at this step is not rasterised
            // again on every draw.
            svgSteps[(texture, step)] = made;
            return made;
        }
        if (texture.Native is Texture2D t) return t;
        // False in Native marks an earlier failure, so the file is neither read nor logged again.
        if (texture.Native is false) return null;
        try
        {
            var tex = Texture2D.FromFile(device, texture.FullPath);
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

    static XnaColor ToXna(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var t in svgSteps.Values) t?.Dispose();
        svgSteps.Clear();
        batch.Dispose(); pixel.Dispose();
    }
}
