using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.Collider = collider; this.Point = point; this.Normal = normal; this.Distance = distance; this.Fraction = fraction;
    }

    /// <summary>The collider hit, or null when nothing was.</summary>
    public readonly Collider2D? Collider;
    /// <summary>Where the ray met the collider's surface.</summary>
    public readonly Vector2 Point;
    /// <summary>The surface normal there, facing the ray's origin.</summary>
    public readonly Vector2 Normal;
    /// <summary>Distance from the ray's origin to the point.</summary>
    public readonly float Distance;
    /// <summary>The point's place along the ray, from 0 at the origin to 1 at the given distance.</summary>
    public readonly float Fraction;
    /// <summary>The hit collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? Transform => Collider?.Transform;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

/// <summary>The 2D physics world: gravity and queries over every enabled collider (the solver's side: Backend/Physics2D.Queries.cs).</summary>
public static partial class Physics2D
{
    /// <summary>Gravity until set otherwise: 9.81 downwards.</summary>
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>Rays longer than this are cut to it.</summary>
    public const float MaxRayDistance = 100_000f;

    static bool hitTriggers = true;

    /// <summary>World gravity in units per second squared; bodies scale it by their own gravity scale.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.gravity;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y)) PhysicsWorld.gravity = value; else Log.Warning($"Physics2D.Gravity: {value} ignored"); }
    }

    /// <summary>Whether the queries report triggers too; true unless set.</summary>
    public static bool QueriesHitTriggers { get => hitTriggers; set => hitTriggers = value; }

    /// <summary>Hooks the physics step into the frame loop (the boot does this once per world).</summary>
    public static void Install()
    {
        if (!GameLoop.PhysicsStep.Contains(PhysicsWorld.Step)) GameLoop.PhysicsStep.Add(PhysicsWorld.Step);
    }

    /// <summary>The first enabled collider containing a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        if (!Finite(point)) return null;
        PhysicsWorld.Flush();
        return FirstAt(point);
    }

    /// <summary>The first enabled collider overlapping a circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius)
    {
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0) return null;
        PhysicsWorld.Flush();
        return FirstInCircle(center, radius);
    }

    /// <summary>The first collider a ray meets within a distance; a ray that starts inside a collider does not see it.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (!Finite(origin) || !Finite(direction) || float.IsNaN(distance) || distance <= 0) return default;
        float len = direction.Length();
        if (len < 1e-6f) return default;
        distance = MathF.Min(distance, MaxRayDistance);
        var end = origin + direction / len * distance;
        PhysicsWorld.Flush();
        return FirstOnRay(origin, end, distance);
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    [OnWorldReset]
    static void ResetStatics() { hitTriggers = true; ForgetQueries(); }
}
