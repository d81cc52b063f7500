using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Shows part of a larger content rect through a viewport (give the viewport a <see cref="RectMask"/>), moved by the
/// wheel, by dragging, or through <see cref="NormalizedPosition"/>: x 0 at the left, y 1 at the top and 0 at the bottom.
/// The content never leaves the viewport's edges.
/// </summary>
public class ScrollRect : Component, IScrollHandler, IDragHandler
{
    /// <summary>The rect that moves.</summary>
    public RectTransform? Content;
    /// <summary>The visible window (this object's rect when empty).</summary>
    public RectTransform? Viewport;
    /// <summary>Whether it scrolls sideways.</summary>
    public bool Horizontal;
    /// <summary>Whether it scrolls up and down.</summary>
    public bool Vertical = true;
    /// <summary>Canvas units per unit of wheel.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>Raised with the normalised position after it moves.</summary>
    public event Action<Vector2>? ValueChanged;

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>The viewport rect in its own layout space.</summary>
    public Rect ViewportRect => View?.Rect ?? default;

    /// <summary>How far the content can move on each axis (0 when it fits).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null || View == null) return Vector2.Zero;
            var c = ContentInView(); var v = ViewRect();
            return new(MathF.Max(0, c.Width - v.Width), MathF.Max(0, c.Height - v.Height));
        }
    }

    // The content rect and the viewport rect in the same (canvas) space.
    Rect ContentInView() => Content!.CanvasRect;
    Rect ViewRect() => View!.CanvasRect;

    /// <summary>The scroll position: x 0 left to 1 right; y 1 top to 0 bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || View == null) return new(0, 1);
            var c = ContentInView(); var v = ViewRect(); var range = ScrollRange;
            float x = range.X > 0 ? (v.X - c.X) / range.X : 0;
            float y = range.Y > 0 ? 1 - (v.Y - c.Y) / range.Y : 1;
            return new(Math.Clamp(x, 0, 1), Math.Clamp(y, 0, 1));
        }
        set => SetOffset(new Vector2(value.X * ScrollRange.X, (1 - value.Y) * ScrollRange.Y), true);
    }

    /// <summary>The vertical part of <see cref="NormalizedPosition"/>.</summary>
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new(NormalizedPosition.X, value); }
    /// <summary>The horizontal part of <see cref="NormalizedPosition"/>.</summary>
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new(value, NormalizedPosition.Y); }

    /// <summary>How far the content's top-left corner sits above and left of the viewport's, in canvas units.</summary>
    public Vector2 Offset
    {
        get
        {
            if (Content == null || View == null) return Vector2.Zero;
            return ViewRect().Min - ContentInView().Min;
        }
    }

    /// <summary>Scrolls so the content's top-left corner is this far past the viewport's (clamped to the range).</summary>
    public void SetOffset(Vector2 offset, bool notify = true)
    {
        if (Content == null || View == null) return;
        var range = ScrollRange;
        var current = Offset;
        var target = new Vector2(Horizontal ? Math.Clamp(offset.X, 0, range.X) : current.X, Vertical ? Math.Clamp(offset.Y, 0, range.Y) : current.Y);
        var delta = target - current;
        if (delta == Vector2.Zero) return;
        // Offsets are in canvas units; the content's position is in its parent's space.
        var scale = Content.Transform.Parent?.GetComponent<RectTransform>()?.toCanvas.Scale ?? Vector2.One;
        Content.AnchoredPosition -= new Vector2(scale.X == 0 ? 0 : delta.X / scale.X, scale.Y == 0 ? 0 : delta.Y / scale.Y);
        if (!notify) return;
        try { ValueChanged?.Invoke(NormalizedPosition); }
        catch (Exception e) { Log.Error($"ScrollRect '{GameObject.Path}' change handler failed: {e}"); }
    }

    /// <inheritdoc/>
    public virtual void OnScroll(PointerEventData data)
    {
        var off = Offset;
        if (Vertical) off.Y -= data.Scroll * ScrollSensitivity;
        else if (Horizontal) off.X -= data.Scroll * ScrollSensitivity;
        SetOffset(off);
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData data)
    {
        var canvas = View?.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        SetOffset(Offset - data.Delta / (s == 0 ? 1 : s));
    }
}
