using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Turns a collider's shapes, given in its object's space, into fixtures on the body it belongs to.</summary>
internal sealed class ShapeBuilder
{
    const float Density = 1f;
    const float MinExtent = 1e-4f;

    Body body = null!;
    Collider2D collider = null!;
    Vector2 place, scale, offset;
    float cos = 1, sin;
    bool mirrored;

    /// <summary>Builds every shape of a collider onto a body; place and turn are the object's placement relative to the body.</summary>
    public void Run(Collider2D c, Body target, Vector2 placeOnBody, float turnDegrees, Vector2 objectScale)
    {
        collider = c; body = target; place = placeOnBody; scale = objectScale; offset = c.Offset;
        float a = turnDegrees * MathF.PI / 180f;
        cos = MathF.Cos(a); sin = MathF.Sin(a);
        mirrored = scale.X * scale.Y < 0;
        try { c.Build(this); if (c.fixtures.Count > 0) c.lastProblem = null; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            Warn($"its shape could not be made ({e.Message})");
        }
        finally { Clear(); }
    }

    // Between runs the builder holds nothing, so it keeps no collider or body of a closed world alive.
    void Clear()
    {
        collider = null!; body = null!;
        place = scale = offset = default;
        cos = 1; sin = 0; mirrored = false;
    }

    AVec ToBody(Vector2 local)
    {
        var p = (local + offset) * scale;
        return new AVec(place.X + p.X * cos - p.Y * sin, place.Y + p.X * sin + p.Y * cos);
    }

    /// <summary>Logs a content problem with the collider's path.</summary>
    public void Warn(string problem)
    {
        // A collider is rebuilt whenever its body changes; say what is wrong with it once.
        if (collider.lastProblem == problem) return;
        collider.lastProblem = problem;
        Log.Warning($"{collider.GetType().Name} on '{collider.GameObject.Path}': {problem}; it has no shape");
    }

    /// <summary>A rectangle centred on a local point.</summary>
    public void AddBox(Vector2 center, Vector2 size)
    {
        if (!(size.X * MathF.Abs(scale.X) > MinExtent && size.Y * MathF.Abs(scale.Y) > MinExtent)) { Warn($"size {size} (scaled {size * scale}) is not positive"); return; }
        var h = size / 2;
        var v = new Vertices(4)
        {
            ToBody(center + new Vector2(-h.X, -h.Y)), ToBody(center + new Vector2(h.X, -h.Y)),
            ToBody(center + new Vector2(h.X, h.Y)), ToBody(center + new Vector2(-h.X, h.Y)),
        };
        if (mirrored) v.ForceCounterClockWise();
        Add(new PolygonShape(v, Density));
    }

    /// <summary>A circle around a local point.</summary>
    public void AddCircle(Vector2 center, float radius)
    {
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (!(r > MinExtent)) { Warn($"radius {radius} (scaled {r}) is not positive"); return; }
        Add(new CircleShape(r, Density) { Position = ToBody(center) });
    }

    /// <summary>A filled polygon through local points; concave outlines are split into convex pieces.</summary>
    public void AddPolygon(Vector2[]? points)
    {
        var v = Outline(points, closed: true);
        if (v.Count < 3) { Warn($"a polygon needs at least 3 distinct points, got {v.Count}"); return; }
        if (MathF.Abs(v.GetSignedArea()) < MinExtent * MinExtent) { Warn("its points enclose no area"); return; }
        v.ForceCounterClockWise();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex()) { Add(new PolygonShape(v, Density)); return; }
        if (!v.IsSimple()) { Warn("its outline crosses itself"); return; }
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.Count >= 3) Add(new PolygonShape(piece, Density));
    }

    /// <summary>A line through local points: one edge for two points, a chain for more.</summary>
    public void AddLine(Vector2[]? points)
    {
        var v = Outline(points, closed: false);
        if (v.Count < 2) { Warn($"an edge needs at least 2 distinct points, got {v.Count}"); return; }
        if (v.Count == 2) Add(new EdgeShape(v[0], v[1]));
        else Add(new ChainShape(v, false));
    }

    Vertices Outline(Vector2[]? points, bool closed)
    {
        var v = new Vertices(points?.Length ?? 0);
        if (points == null) return v;
        foreach (var local in points)
        {
            if (!float.IsFinite(local.X) || !float.IsFinite(local.Y)) continue;
            var p = ToBody(local);
            // Repeated points make degenerate edges that the solver rejects.
            if (v.Count > 0 && DistanceSquared(v[^1], p) < MinExtent * MinExtent) continue;
            v.Add(p);
        }
        if (closed && v.Count > 1 && DistanceSquared(v[0], v[^1]) < MinExtent * MinExtent) v.RemoveAt(v.Count - 1);
        return v;
    }

    static float DistanceSquared(AVec a, AVec b) { float x = a.X - b.X, y = a.Y - b.Y; return x * x + y * y; }

    void Add(Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = collider;
        f.IsSensor = collider.IsTrigger;
        // The solver never pairs a trigger: its own sensor test allocates on every step a body stands inside one.
        // The contact tracker finds trigger overlaps itself, without allocating.
        if (collider.IsTrigger) f.CollisionCategories = Category.None;
        var m = collider.Material;
        f.Friction = m?.Friction ?? 0.4f;
        f.Restitution = m?.Bounciness ?? 0f;
        collider.fixtures.Add(f);
    }
}
