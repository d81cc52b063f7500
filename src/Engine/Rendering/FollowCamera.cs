using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Moves its object after a target each frame, eased per axis, optionally kept so the view stays inside bounds.</summary>
[ExecutionOrder(1000)]
public class FollowCamera : Component
{
    /// <summary>The object to follow.</summary>
    public GameObject? target;
    /// <summary>Where the view centre sits relative to the target.</summary>
    public Vector2 offset;
    /// <summary>Seconds to close about two thirds of the gap, per axis; 0 follows rigidly.</summary>
    public Vector2 damping = new(0.25f, 0.25f);
    /// <summary>Keep the view inside <see cref="boundsMin"/>..<see cref="boundsMax"/>.</summary>
    public bool useBounds;
    /// <summary>Lower left corner of the area the view may show.</summary>
    public Vector2 boundsMin;
    /// <summary>Upper right corner of the area the view may show.</summary>
    public Vector2 boundsMax;
    /// <summary>Jump to the target on the first frame instead of gliding there.</summary>
    public bool snapOnStart = true;

    Camera? camera;

    /// <inheritdoc/>
    protected override void Start()
    {
        camera = GetComponent<Camera>();
        if (snapOnStart) SnapToTarget();
    }

    /// <summary>Puts the view on the target at once.</summary>
    public void SnapToTarget()
    {
        if (!GameObject.IsAlive(target)) return;
        var goal = Goal();
        Place(goal.X, goal.Y);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!GameObject.IsAlive(target)) return;
        var goal = Goal();
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        Place(Ease(p.X, goal.X, damping.X, dt), Ease(p.Y, goal.Y, damping.Y, dt));
    }

    Vector2 Goal()
    {
        var t = target!.Transform.Position;
        return new Vector2(t.X, t.Y) + offset;
    }

    // Exponential: the same feel at any frame rate, and never overshoots.
    static float Ease(float from, float to, float damp, float dt) =>
        damp <= 0 ? to : from + (to - from) * (1f - MathF.Exp(-dt / damp));

    void Place(float x, float y)
    {
        if (useBounds)
        {
            var half = camera != null ? camera.ViewSize / 2 : Vector2.Zero;
            x = Clamp(x, boundsMin.X + half.X, boundsMax.X - half.X);
            y = Clamp(y, boundsMin.Y + half.Y, boundsMax.Y - half.Y);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(x, y, p.Z);
    }

    // A view wider than the bounds stays centred on them.
    static float Clamp(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2 : Math.Clamp(v, lo, hi);
}
