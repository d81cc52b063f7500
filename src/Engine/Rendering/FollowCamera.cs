using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Moves its object after a target each frame, eased per axis, optionally kept so the view stays inside bounds.</summary>
[ExecutionOrder(1000)]
public class FollowCamera : Component
{
    /// <summary>The object to follow.</summary>
    public GameObject? Target;
    /// <summary>Where the view centre sits relative to the target.</summary>
    public Vector2 Offset;
    /// <summary>Seconds to close about two thirds of the gap, per axis; 0 follows rigidly.</summary>
    public Vector2 Damping = new(0.25f, 0.25f);
    /// <summary>Keep the view inside <see cref="BoundsMin"/>..<see cref="BoundsMax"/>.</summary>
    public bool UseBounds;
    /// <summary>Lower left corner of the area the view may show.</summary>
    public Vector2 BoundsMin;
    /// <summary>Upper right corner of the area the view may show.</summary>
    public Vector2 BoundsMax;
    /// <summary>Jump to the target on the first frame instead of gliding there.</summary>
    public bool SnapOnStart = true;
    /// <summary>The target's drawn box around its position (lower left, upper right); while the box is not empty the
    /// easing never lets it leave the view, so a fast walk cannot outrun the camera off the screen.</summary>
    public Vector2 TargetExtentMin, TargetExtentMax;
    /// <summary>World units kept between the target's box and the edge of the view.</summary>
    public float TargetMargin = 0.2f;

    Camera? camera;

    /// <inheritdoc/>
    protected override void Start()
    {
        camera = GetComponent<Camera>();
        if (SnapOnStart) SnapToTarget();
    }

    /// <summary>Puts the view on the target at once.</summary>
    public void SnapToTarget()
    {
        if (!GameObject.IsAlive(Target)) return;
        var goal = Goal();
        Place(goal.X, goal.Y);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!GameObject.IsAlive(Target)) return;
        var goal = Goal();
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        float x = Ease(p.X, goal.X, Damping.X, dt), y = Ease(p.Y, goal.Y, Damping.Y, dt);
        bool keep = TargetExtentMax.X > TargetExtentMin.X && TargetExtentMax.Y > TargetExtentMin.Y && camera != null;
        if (keep) Keep(ref x, ref y);
        Place(x, y);
        if (!keep) return;
        // The target's box wins over the bounds: a target that stands past them (put there, or grown) is still seen.
        var at = Transform.Position;
        float kx = at.X, ky = at.Y;
        Keep(ref kx, ref ky);
        if (kx != at.X || ky != at.Y) Transform.Position = new Vector3(kx, ky, at.Z);
    }

    void Keep(ref float x, ref float y)
    {
        var t = Target!.Transform.Position;
        var half = camera!.ViewSize / 2;
        x = KeepIn(x, t.X + TargetExtentMin.X, t.X + TargetExtentMax.X, half.X);
        y = KeepIn(y, t.Y + TargetExtentMin.Y, t.Y + TargetExtentMax.Y, half.Y);
    }

    // The centre moved just enough for [lo, hi] to fit inside centre ± half (less the margin); a box larger than the
    // view keeps the eased centre.
    float KeepIn(float centre, float lo, float hi, float half)
    {
        float min = hi + TargetMargin - half, max = lo - TargetMargin + half;
        return min > max ? centre : Math.Clamp(centre, min, max);
    }

    Vector2 Goal()
    {
        var t = Target!.Transform.Position;
        return new Vector2(t.X, t.Y) + Offset;
    }

    // Exponential: the same feel at any frame rate, and never overshoots.
    static float Ease(float from, float to, float damp, float dt) =>
        damp <= 0 ? to : from + (to - from) * (1f - MathF.Exp(-dt / damp));

    void Place(float x, float y)
    {
        if (UseBounds)
        {
            var half = camera != null ? camera.ViewSize / 2 : Vector2.Zero;
            x = Clamp(x, BoundsMin.X + half.X, BoundsMax.X - half.X);
            y = Clamp(y, BoundsMin.Y + half.Y, BoundsMax.Y - half.Y);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(x, y, p.Z);
    }

    // A view wider than the bounds stays centred on them.
    static float Clamp(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2 : Math.Clamp(v, lo, hi);
}
