/*
 * Finds the first wanted collider at a point, in a circle or along a ray. Each query hands its
 * work to a solver callback that leaves the result in static fields, then takes the result out and
 * clears the reference. The point and circle queries stop at the first match in the broad phase's
 * order, while the ray query narrows down to the nearest. Nothing here calls PhysicsWorld.Flush,
 * so changed colliders must be brought up to date beforehand, and one query must finish before the
 * next begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>The solver's side of the queries: Aether's broad phase, then an exact test per fixture.</summary>
public static partial class Physics2D
{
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

    static Collider2D? FirstAt(Vector2 point)
    {
        probePoint = new AVec(point.X, point.Y);
        var box = new AABB(probePoint, 1e-4f, 1e-4f);
        found = null;
        PhysicsWorld.World.QueryAABB(pointCallback, ref box);
        var hit = found; found = null;
        return hit;
    }

    static Collider2D? FirstInCircle(Vector2 center, float radius)
    {
        // The radius is raised to at least 0.0001, so zero or negative input still gives a usable
        // shape. The box takes full width and height: radius 3 needs 6 by 6.
        probeCircle.Radius = MathF.Max(radius, 1e-4f);
        probeXf = new ATransform(new AVec(center.X, center.Y), 0f);
        var box = new AABB(probeXf.p, 2 * probeCircle.Radius, 2 * probeCircle.Radius);
        found = null;
        PhysicsWorld.World.QueryAABB(circleCallback, ref box);
        var hit = found; found = null;
        return hit;
    }

    static RaycastHit2D FirstOnRay(Vector2 origin, Vector2 end, float distance)
    {
        rayFixture = null;
        PhysicsWorld.World.RayCast(rayCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var f = rayFixture; rayFixture = null;
        if (f?.Tag is not Collider2D c) return default;
        // The solver reports a fraction of the way from origin to end, so 0.25 on a ray of
        // distance 8 is a hit at 2; distance must therefore be the ray's length.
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

    /// <summary>
    /// The returned fraction clips the ray at this hit, so a later report cannot lie farther away
    /// and may simply overwrite the stored one.
    /// </summary>
    static float RayCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Wanted(f)) return -1f; // ignore and go on
        rayFixture = f; rayPoint = point; rayNormal = normal; rayFraction = fraction;
        return fraction; // keep looking for anything nearer
    }

    static bool Wanted(Fixture f) => f.Tag is Collider2D && (hitTriggers || !f.IsSensor);

    static void ForgetQueries() { found = null; rayFixture = null; }
}
