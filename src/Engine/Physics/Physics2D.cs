using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider; this.point = point; this.normal = normal; this.distance = distance; this.fraction = fraction;
    }

    /// <summary>The collider hit, or null when nothing was.</summary>
    public readonly Collider2D? collider;
    /// <summary>Where the ray met the collider's surface.</summary>
    public readonly Vector2 point;
    /// <summary>The surface normal there, facing the ray's origin.</summary>
    public readonly Vector2 normal;
    /// <summary>Distance from the ray's origin to the point.</summary>
    public readonly float distance;
    /// <summary>The point's place along the ray, from 0 at the origin to 1 at the given distance.</summary>
    public readonly float fraction;
    /// <summary>The hit collider's body, if it has one.</summary>
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    /// <summary>The hit collider's transform, or null.</summary>
    public Transform? transform => collider?.Transform;

    /// <summary>True when something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}

/// <summary>The 2D physics world: gravity and queries over every enabled collider.</summary>
public static class Physics2D
{
    /// <summary>Gravity until set otherwise: 9.81 downwards.</summary>
    public static readonly Vector2 DefaultGravity = new(0, -9.81f);

    /// <summary>Rays longer than this are cut to it.</summary>
    public const float MaxRayDistance = 100_000f;

    static bool hitTriggers = true;

    // Query results are kept in statics so that the solver's callbacks need no closures.
    static readonly QueryReportFixtureDelegate pointCallback = PointCallback, circleCallback = CircleCallback;
    static readonly RayCastReportFixtureDelegate rayCallback = RayCallback;
    static readonly CircleShape probeCircle = new(1f, 0f);
    static AVec probePoint;
    static ATransform probeXf;
    static Collider2D? found;
    static Fixture? rayFixture;
    static AVec rayPoint, rayNormal;
    static float rayFraction;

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
        probePoint = new AVec(point.X, point.Y);
        var box = new AABB(probePoint, 1e-4f, 1e-4f);
        found = null;
        PhysicsWorld.World.QueryAABB(pointCallback, ref box);
        var hit = found; found = null;
        return hit;
    }

    /// <summary>The first enabled collider overlapping a circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius)
    {
        if (!Finite(center) || !float.IsFinite(radius) || radius < 0) return null;
        PhysicsWorld.Flush();
        probeCircle.Radius = MathF.Max(radius, 1e-4f);
        probeXf = new ATransform(new AVec(center.X, center.Y), 0f);
        var box = new AABB(probeXf.p, 2 * probeCircle.Radius, 2 * probeCircle.Radius);
        found = null;
        PhysicsWorld.World.QueryAABB(circleCallback, ref box);
        var hit = found; found = null;
        return hit;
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
        rayFixture = null;
        PhysicsWorld.World.RayCast(rayCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var f = rayFixture; rayFixture = null;
        if (f?.Tag is not Collider2D c) return default;
        return new RaycastHit2D(c, new Vector2(rayPoint.X, rayPoint.Y), new Vector2(rayNormal.X, rayNormal.Y), rayFraction * distance, rayFraction);
    }

    static bool PointCallback(Fixture f)
    {
        if (!Wanted(f) || !f.TestPoint(ref probePoint)) return true;
        found = (Collider2D)f.Tag;
        return false;
    }

    static bool CircleCallback(Fixture f)
    {
        if (!Wanted(f)) return true;
        f.Body.GetTransform(out ATransform xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(probeCircle, 0, f.Shape, child, ref probeXf, ref xf)) continue;
            found = (Collider2D)f.Tag;
            return false;
        }
        return true;
    }

    static float RayCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Wanted(f)) return -1f; // ignore and go on
        rayFixture = f; rayPoint = point; rayNormal = normal; rayFraction = fraction;
        return fraction; // keep looking for anything nearer
    }

    static bool Wanted(Fixture f) => f.Tag is Collider2D && (hitTriggers || !f.IsSensor);

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    [OnWorldReset]
    static void ResetStatics() { hitTriggers = true; found = null; rayFixture = null; }
}
