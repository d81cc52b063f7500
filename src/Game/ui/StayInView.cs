using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Keeps a world-space box (a note over an old object, a caption) whole inside the main camera's view: it stands at
/// its place in the scene and moves in only as far as the edge of the view needs.
/// </summary>
[ExecutionOrder(1100)] // after the follow camera has moved
public class StayInView : Component
{
    /// <summary>World units kept between the box and the edge of the view.</summary>
    public float margin = 0.2f;

    Canvas? canvas;
    RectTransform? rect;
    Vector3 home;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        rect = GetComponent<RectTransform>();
        home = Transform.LocalPosition;
        if (canvas == null || canvas.Mode != CanvasMode.WorldSpace) Log.Warning($"StayInView on '{GameObject.Path}' needs a world-space canvas; it stays where it is");
    }

    /// <summary>A box this one hangs under (an action caption under its note): it moves as that one moves first.</summary>
    public StayInView? with;

    protected override void LateUpdate()
    {
        // From its own place each frame: the view may have moved back since it was last pushed in.
        Transform.LocalPosition = home;
        var lead = with != null && Component.IsAlive(with) ? with.ShiftFromHome() : Vector2.Zero;
        var at = Transform.Position;
        var own = ShiftAt(new Vector2(at.X + lead.X, at.Y + lead.Y));
        var d = lead + own;
        if (d != Vector2.Zero) Transform.Position = new Vector3(at.X + d.X, at.Y + d.Y, at.Z);
    }

    /// <summary>How far the box must move from its own place to stand whole in the view now.</summary>
    public Vector2 ShiftFromHome()
    {
        var parent = Transform.Parent;
        var place = parent != null ? parent.TransformPoint(home) : home;
        return ShiftAt(new Vector2(place.X, place.Y));
    }

    Vector2 ShiftAt(Vector2 at)
    {
        var cam = Camera.Main;
        if (cam == null || canvas == null || rect == null || canvas.Mode != CanvasMode.WorldSpace) return Vector2.Zero;
        var size = rect.SizeDelta * canvas.WorldUnitsPerUnit;
        var pivot = rect.Pivot;
        var c = cam.ViewCenter;
        var half = cam.ViewSize / 2;
        // The canvas runs down the screen from its top: a pivot's y of 1 is its bottom edge.
        float left = at.X - size.X * pivot.X, right = left + size.X;
        float bottom = at.Y - size.Y * (1 - pivot.Y), top = bottom + size.Y;
        return new Vector2(Shift(left, right, c.X - half.X + margin, c.X + half.X - margin),
                           Shift(bottom, top, c.Y - half.Y + margin, c.Y + half.Y - margin));
    }

    static float Shift(float lo, float hi, float min, float max)
    {
        if (hi - lo > max - min) return (min + max) / 2 - (lo + hi) / 2;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0;
    }
}
