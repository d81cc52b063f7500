using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Resistance to sliding: 0 slides freely.</summary>
    public float Friction = 0.4f;
    /// <summary>How much speed a bounce keeps: 0 no bounce, 1 a full bounce.</summary>
    public float Bounciness;
}

/// <summary>
/// A shape on an object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or above it;
/// without one it is a static shape that follows its object's transform. Shape changes take effect at the next
/// fixed step or query. The solver's side is in Backend/Collider2D.Solver.cs.
/// </summary>
public abstract partial class Collider2D : Component
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    // Ids start again with each world, so a seeded run numbers its colliders the same way.
    [OnWorldReset] static void ResetIds() => nextId = 0;
    internal Rigidbody2D? attached;
    internal bool dirty, registered;
    internal Vector3 lastPos;
    internal float lastRot;
    internal string? lastProblem;

    bool trigger;
    Vector2 shapeOffset;
    PhysicsMaterial2D? surface;

    private protected Collider2D() { }

    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger { get => trigger; set { if (trigger != value) { trigger = value; Refresh(); } } }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector2 Offset { get => shapeOffset; set { if (shapeOffset != value) { shapeOffset = value; Refresh(); } } }

    /// <summary>Friction and bounciness; null uses friction 0.4 and no bounce.</summary>
    public PhysicsMaterial2D? Material { get => surface; set { surface = value; Refresh(); } }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody { get { PhysicsWorld.Flush(); return attached; } }

    /// <summary>Rebuilds the shape (call after changing the points of an array in place or the object's scale).</summary>
    public void Refresh() => PhysicsWorld.MarkDirty(this);

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        PhysicsWorld.Flush();
        return ShapesContain(point);
    }

    /// <inheritdoc/>
    protected override void OnEnable() { PhysicsWorld.Register(this); }
    /// <inheritdoc/>
    protected override void OnDisable() { PhysicsWorld.Unregister(this); }
    /// <inheritdoc/>
    protected override void OnDestroy() { PhysicsWorld.Unregister(this); }

    /// <summary>Adds this collider's shapes, in its object's own space, to the builder.</summary>
    internal abstract void Build(ShapeBuilder shapes);
}
