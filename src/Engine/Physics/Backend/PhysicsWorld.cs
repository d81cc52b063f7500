using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>
/// The simulation behind the components: keeps colliders' fixtures on the right bodies, steps the solver in each
/// fixed step and hands the contacts to <see cref="ContactTracker"/>.
/// </summary>
internal static class PhysicsWorld
{
    static AWorld? world;
    static readonly List<Rigidbody2D> bodies = new(128);
    static readonly List<Collider2D> colliders = new(256);
    static readonly List<Collider2D> dirty = new(64);
    static readonly ShapeBuilder builder = new();
    static readonly QueryReportFixtureDelegate wakeCallback = WakeFixture;
    static bool flushing;

    internal static Vector2 gravity = Physics2D.DefaultGravity;

    /// <summary>The solver's world, made on first use and again after a world reset.</summary>
    public static AWorld World => world ??= new AWorld(AVec.Zero);

    /// <summary>Bodies that take part in the step.</summary>
    public static List<Rigidbody2D> Bodies => bodies;

    public static void Register(Rigidbody2D rb) { if (!bodies.Contains(rb)) bodies.Add(rb); }
    public static void Unregister(Rigidbody2D rb) => bodies.Remove(rb);

    public static void Register(Collider2D c)
    {
        if (!c.registered) { c.registered = true; colliders.Add(c); }
        MarkDirty(c);
    }

    public static void Unregister(Collider2D c)
    {
        if (c.registered) { c.registered = false; colliders.Remove(c); }
        MarkDirty(c);
    }

    public static void MarkDirty(Collider2D c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirty.Add(c);
    }

    /// <summary>Marks the colliders under a body's object for rebuilding, so they move onto or off that body.</summary>
    public static void ClaimColliders(Rigidbody2D rb)
    {
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) MarkDirty(c);
    }

    /// <summary>Brings every changed collider up to date; the step and the queries call this first.</summary>
    public static void Flush()
    {
        if (dirty.Count == 0 || flushing) return;
        flushing = true;
        try
        {
            for (int i = 0; i < dirty.Count; i++)
            {
                var c = dirty[i];
                c.dirty = false;
                Rebuild(c);
            }
        }
        finally { dirty.Clear(); flushing = false; }
    }

    static void Rebuild(Collider2D c)
    {
        RemoveFixtures(c);
        var oldOwner = c.attached;
        c.attached = null;
        bool wanted = c.registered && c.IsActiveAndEnabled && !c.IsDestroyed && !c.GameObject.IsDestroyed;
        Rigidbody2D? rb = wanted ? FindBody(c) : null;
        if (!wanted || rb != null) DropOwnBody(c);
        if (!wanted) { if (oldOwner != null) oldOwner.ApplyMass(); return; }

        var t = c.Transform;
        var s = t.LossyScale;
        Body target;
        Vector2 place = Vector2.Zero;
        float turn = 0;
        if (rb != null)
        {
            target = rb.Body();
            var bt = rb.Transform;
            var d = t.Position - bt.Position;
            float a = -bt.Rotation * Rigidbody2D.Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            place = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            turn = t.Rotation - bt.Rotation;
        }
        else
        {
            var p = t.Position;
            float r = t.Rotation;
            if (c.ownBody == null || c.ownBody.World != World)
            {
                c.ownBody = World.CreateBody(new AVec(p.X, p.Y), r * Rigidbody2D.Rad, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else c.ownBody.SetTransform(new AVec(p.X, p.Y), r * Rigidbody2D.Rad);
            c.lastPos = p; c.lastRot = r;
            target = c.ownBody;
        }
        c.body = target;
        c.attached = rb;
        builder.Run(c, target, place, turn, new Vector2(s.X, s.Y));
        if (rb != null) rb.ApplyMass();
        if (oldOwner != null && oldOwner != rb) oldOwner.ApplyMass();
        if (target.Enabled) for (int i = 0; i < c.fixtures.Count; i++) WakeAround(c.fixtures[i]);
    }

    static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb != null && !rb.IsDestroyedOrPending) return rb;
        }
        return null;
    }

    static void RemoveFixtures(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            var b = f.Body;
            if (b?.World == null) continue;
            if (b.Enabled) WakeTouching(b);
            b.Remove(f);
        }
        c.fixtures.Clear();
        c.body = null;
    }

    static void DropOwnBody(Collider2D c)
    {
        if (c.ownBody?.World != null) c.ownBody.World.Remove(c.ownBody);
        c.ownBody = null;
    }

    /// <summary>Wakes the bodies touching a body, so nothing stays hanging where it was when that body goes.</summary>
    public static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e != null; e = e.Next) e.Other.Awake = true;
    }

    /// <summary>Wakes the bodies near a body's shapes, so resting bodies notice a shape that appeared or moved.</summary>
    public static void WakeAround(Body b)
    {
        for (int i = 0; i < b.FixtureList.Count; i++) WakeAround(b.FixtureList[i]);
    }

    static void WakeAround(Fixture f)
    {
        if (f.Body == null || !f.Body.Enabled) return;
        f.Body.GetTransform(out ATransform xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            // Computed afresh: the fixture's stored box lags behind a body that was just moved.
            f.Shape.ComputeAABB(out AABB box, ref xf, child);
            World.QueryAABB(wakeCallback, ref box);
        }
    }

    static bool WakeFixture(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }

    /// <summary>One fixed step of physics: bring shapes and bodies up to date, solve, move the transforms, report contacts.</summary>
    public static void Step()
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0)) return;
        Flush();
        var w = World;
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt, gravity);
        for (int i = 0; i < colliders.Count; i++) FollowTransform(colliders[i]);
        w.Step(dt);
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        ContactTracker.Update(w, bodies);
        ContactTracker.Dispatch();
    }

    static void FollowTransform(Collider2D c)
    {
        var b = c.ownBody;
        if (b == null || c.dirty) return;
        var t = c.Transform;
        var p = t.Position;
        float r = t.Rotation;
        if (p.X == c.lastPos.X && p.Y == c.lastPos.Y && r == c.lastRot) return;
        c.lastPos = p; c.lastRot = r;
        WakeTouching(b);
        b.SetTransform(new AVec(p.X, p.Y), r * Rigidbody2D.Rad);
        WakeAround(b);
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        world = null;
        bodies.Clear(); colliders.Clear(); dirty.Clear();
        flushing = false;
        gravity = Physics2D.DefaultGravity;
        ContactTracker.Clear();
    }
}
