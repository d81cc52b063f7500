using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Places an interface object inside its parent's rectangle. Anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); the pivot is a fraction of this rect; <see cref="AnchoredPosition"/> moves the pivot away from
/// its anchor point and <see cref="SizeDelta"/> is the size beyond the anchors' span. Units are canvas units.
/// The object's transform scale scales the rect and its children about the pivot.
/// </summary>
[ExecutionOrder(-200)]
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    [SerializeField] Vector2 anchoredPosition, sizeDelta = new(100, 100);

    internal Rect rect;
    internal Affine toCanvas = Affine.Identity;
    internal int drivenPass = -1;
    internal Canvas? canvas;

    /// <summary>Lower anchor corner as fractions of the parent's rect.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; SetDirty(); } }
    /// <summary>Upper anchor corner as fractions of the parent's rect.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; SetDirty(); } }
    /// <summary>The point of this rect that is placed and scaled about, as fractions of its size.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = value; SetDirty(); } }
    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; SetDirty(); } }
    /// <summary>The size beyond the anchors' span (the size itself when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; SetDirty(); } }

    /// <summary>The scale about the pivot (the transform's x and y scale).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new(s.X, s.Y); }
        set { Transform.LocalScale = new Vector3(value.X, value.Y, 1); SetDirty(); }
    }

    /// <summary>Distance of the rect's top-left corner from the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var d = value - OffsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); SetDirty(); }
    }

    /// <summary>Distance of the rect's bottom-right corner from the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var d = value - OffsetMax; sizeDelta += d; anchoredPosition += d * pivot; SetDirty(); }
    }

    /// <summary>Stretches to the parent's rect with no margin.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero; pivot = new(0.5f);
        SetDirty();
    }

    /// <summary>The rect in its parent's layout space (before scales), brought up to date first.</summary>
    public Rect Rect { get { EnsureLayout(); return rect; } }

    /// <summary>The rect on its canvas, after this object's and its ancestors' scales.</summary>
    public Rect CanvasRect { get { EnsureLayout(); return toCanvas.Apply(rect); } }

    /// <summary>The canvas this rect belongs to, if any.</summary>
    public Canvas? Canvas => canvas ??= GetComponentInParent<Canvas>();

    /// <summary>The rect in window pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            var c = Canvas;
            return c == null ? r : c.CanvasToScreen(r);
        }
    }

    /// <summary>A point from window pixels into this rect's layout space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureLayout();
        var c = Canvas;
        var p = c == null ? screen : c.ScreenToCanvas(screen);
        return toCanvas.Inverse(p);
    }

    /// <summary>Asks for the canvas's rects to be worked out again before they are next used.</summary>
    public void SetDirty() => Canvas?.SetLayoutDirty();

    void EnsureLayout() => Canvas?.UpdateLayout();

    /// <summary>The rect this one would take inside a parent rect, from its anchors, pivot, position and size.</summary>
    public Rect ComputeIn(Rect parent)
    {
        var aMin = parent.Min + parent.Size * anchorMin;
        var aMax = parent.Min + parent.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    internal Vector2 PivotPoint => rect.Min + rect.Size * pivot;

    /// <inheritdoc/>
    protected override void OnEnable() { canvas = null; SetDirty(); }
    /// <inheritdoc/>
    protected override void OnDisable() { SetDirty(); canvas = null; }
}
