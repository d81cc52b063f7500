using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    ScreenSpace,
    /// <summary>At its object's position in the world, seen through the main camera (speech bubbles).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface: its children are drawn over the sprites, in hierarchy order. A screen-space canvas
/// covers the window and is measured in units of the reference resolution, scaled with the window size.
/// </summary>
[ExecutionOrder(-200)]
public sealed class Canvas : Component
{
    static readonly List<Canvas> active = new();
    static Vector2 screenSize = new(1280, 720);

    /// <summary>Screen space or world space.</summary>
    public CanvasMode Mode = CanvasMode.ScreenSpace;
    /// <summary>The window size the layout is designed for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the window's width, 1 with its height; values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Canvases with a higher order draw later, over the others, and take the pointer first.</summary>
    public int SortingOrder;
    /// <summary>World-space canvases only: world units per canvas unit.</summary>
    public float WorldUnitsPerUnit = 0.01f;

    bool dirty = true;
    int pass;
    RectTransform? root;

    /// <summary>Every enabled canvas, in no particular order.</summary>
    public static IReadOnlyList<Canvas> Active => active;

    /// <summary>The window's size in pixels (1280 × 720 without a window); the renderer keeps it up to date.</summary>
    public static Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (value == screenSize || value.X <= 0 || value.Y <= 0) return;
            screenSize = value;
            foreach (var c in active) c.dirty = true;
        }
    }

    /// <summary>The canvas's own rect transform (added when missing).</summary>
    public RectTransform RectTransform => root ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.WorldSpace) return WorldUnitsPerUnit * PixelsPerWorldUnit();
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            float lw = MathF.Log2(screenSize.X / ReferenceResolution.X), lh = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
            // Never so large that the reference rectangle leaves the screen: on a narrower or a wider screen than
            // the reference the canvas gains room along the longer side, and what is anchored to an edge or a
            // corner moves out with it, so nothing laid out for the reference is cut off.
            return MathF.Min(MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f)), MathF.Pow(2, MathF.Min(lw, lh)));
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => Mode == CanvasMode.WorldSpace ? RectTransform.SizeDelta : screenSize / ScaleFactor;

    /// <summary>Marks every rect of this canvas for a new layout pass before the next use.</summary>
    public void SetLayoutDirty() => dirty = true;

    /// <summary>Whether a layout pass is pending.</summary>
    public bool IsLayoutDirty => dirty;

    /// <summary>Works out every rect of this canvas if anything changed since the last pass.</summary>
    public void UpdateLayout()
    {
        if (!dirty) return;
        dirty = false;
        pass++;
        var rt = RectTransform;
        var size = Size;
        rt.rect = new Rect(0, 0, size.X, size.Y);
        LayoutNode(rt, Affine.Identity, rt.rect, isRoot: true);
    }

    void LayoutNode(RectTransform rt, Affine parentMap, Rect parentRect, bool isRoot)
    {
        if (!isRoot && rt.drivenPass != pass) rt.rect = rt.ComputeIn(parentRect);
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) group.Arrange(rt, this);
        var s = rt.Transform.LocalScale;
        rt.toCanvas = isRoot ? Affine.Identity : parentMap.ScaledAbout(rt.PivotPoint, new Vector2(s.X, s.Y));
        LayoutChildren(rt.Transform, rt.rect, rt.toCanvas);
    }

    void LayoutChildren(Transform parent, Rect parentRect, Affine parentMap)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null) LayoutChildren(child, parentRect, parentMap);
            else LayoutNode(rt, parentMap, parentRect, isRoot: false);
        }
    }

    /// <summary>Places a rect driven by a layout group for this pass.</summary>
    internal void Drive(RectTransform child, Rect r)
    {
        child.rect = r;
        child.drivenPass = pass;
    }

    /// <summary>A rect in canvas units to window pixels.</summary>
    public Rect CanvasToScreen(Rect r) { var m = ScreenMap(); return m.Apply(r); }
    /// <summary>A point in window pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 p) => ScreenMap().Inverse(p);
    /// <summary>A point in canvas units to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 p) => ScreenMap().Apply(p);

    internal Affine ScreenMap()
    {
        float s = ScaleFactor;
        if (Mode == CanvasMode.ScreenSpace) return new Affine(new Vector2(s), Vector2.Zero);
        // World space: the canvas's pivot sits at the object's position as the main camera sees it.
        var cam = Camera.Main;
        float ppu = PixelsPerWorldUnit();
        var camPos = cam != null ? cam.Transform.Position : Vector3.Zero;
        var pos = Transform.Position;
        var screenPivot = new Vector2(screenSize.X / 2f + (pos.X - camPos.X) * ppu, screenSize.Y / 2f - (pos.Y - camPos.Y) * ppu);
        var rt = RectTransform;
        var localPivot = rt.SizeDelta * rt.Pivot;
        return new Affine(new Vector2(s), screenPivot - localPivot * s);
    }

    static float PixelsPerWorldUnit()
    {
        var main = Camera.Main;
        float ortho = main == null || main.OrthographicSize <= 0 ? 5f : main.ViewHalfHeight;
        return screenSize.Y / (2f * ortho);
    }

    /// <inheritdoc/>
    protected override void Awake() { _ = RectTransform; }
    /// <inheritdoc/>
    protected override void OnEnable() { active.Add(this); dirty = true; }
    /// <inheritdoc/>
    protected override void OnDisable() => active.Remove(this);

    [OnWorldReset]
    static void ResetStatics() { active.Clear(); screenSize = new(1280, 720); }
}
