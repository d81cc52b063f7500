using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture or a plain coloured rectangle filling its rect.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws the colour alone.</summary>
    public Texture? Texture;
    /// <summary>Keeps the picture's proportions, centred inside the rect.</summary>
    public bool PreserveAspect;

    /// <summary>The rect on the canvas that the picture actually covers.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.CanvasRect;
            if (!PreserveAspect || Texture == null || Texture.Width <= 0 || Texture.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Texture.Width / (float)Texture.Height;
            float w = r.Width, h = w / aspect;
            if (h > r.Height) { h = r.Height; w = h * aspect; }
            return new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
    }

    internal override void Draw(UIDrawContext context, float groupAlpha)
    {
        var c = DrawColor;
        float a = c.A * FadeAlpha * groupAlpha;
        if (a <= 0) return;
        context.FillRect(DrawnRect, c.WithAlpha(a), Texture);
    }
}

/// <summary>Clips what its children draw (and where they catch the pointer) to its own rect: the viewport of a scroll view.</summary>
public sealed class RectMask : Component
{
    RectTransform? rectTransform;

    /// <summary>The clipping rect on the canvas.</summary>
    public Rect CanvasRect => (rectTransform ??= GetComponent<RectTransform>())?.CanvasRect ?? default;
}
