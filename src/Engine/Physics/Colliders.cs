using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 boxSize = Vector2.One;

    /// <summary>Width and height in the object's own units.</summary>
    public Vector2 Size { get => boxSize; set { if (boxSize != value) { boxSize = value; Refresh(); } } }

    internal override void Build(ShapeBuilder shapes) => shapes.AddBox(Vector2.Zero, boxSize);
}

/// <summary>A circle collider.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float circleRadius = 0.5f;

    /// <summary>Radius in the object's own units (the larger scale axis applies).</summary>
    public float Radius { get => circleRadius; set { if (circleRadius != value) { circleRadius = value; Refresh(); } } }

    internal override void Build(ShapeBuilder shapes) => shapes.AddCircle(Vector2.Zero, circleRadius);
}

/// <summary>Which way a capsule's long side runs.</summary>
public enum CapsuleDirection2D
{
    /// <summary>Round ends at the top and bottom.</summary>
    Vertical,
    /// <summary>Round ends at the left and right.</summary>
    Horizontal,
}

/// <summary>A capsule collider: a rectangle with round ends; a short capsule is a circle.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    Vector2 capsuleSize = new(0.5f, 1f);
    CapsuleDirection2D capsuleDirection;

    /// <summary>Overall width and height, round ends included.</summary>
    public Vector2 Size { get => capsuleSize; set { if (capsuleSize != value) { capsuleSize = value; Refresh(); } } }
    /// <summary>Which way the long side runs.</summary>
    public CapsuleDirection2D Direction { get => capsuleDirection; set { if (capsuleDirection != value) { capsuleDirection = value; Refresh(); } } }

    internal override void Build(ShapeBuilder shapes)
    {
        bool vertical = capsuleDirection == CapsuleDirection2D.Vertical;
        float across = vertical ? capsuleSize.X : capsuleSize.Y;
        float along = vertical ? capsuleSize.Y : capsuleSize.X;
        if (!(across > 0) || !(along > 0)) { shapes.Warn($"size {capsuleSize} is not positive"); return; }
        float r = across / 2, straight = along - across;
        if (straight <= 1e-4f) { shapes.AddCircle(Vector2.Zero, MathF.Max(r, along / 2)); return; }
        var end = vertical ? new Vector2(0, straight / 2) : new Vector2(straight / 2, 0);
        shapes.AddBox(Vector2.Zero, vertical ? new Vector2(across, straight) : new Vector2(straight, across));
        shapes.AddCircle(end, r);
        shapes.AddCircle(-end, r);
    }
}

/// <summary>A filled polygon collider; a concave outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] outline = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in the object's own units, in either winding; call <see cref="Collider2D.Refresh"/> after editing it in place.</summary>
    public Vector2[] Points { get => outline; set { outline = value ?? []; Refresh(); } }

    internal override void Build(ShapeBuilder shapes) => shapes.AddPolygon(outline);
}

/// <summary>An open line of edges; it stops things but encloses no area.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] line = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The line's points in the object's own units; call <see cref="Collider2D.Refresh"/> after editing it in place.</summary>
    public Vector2[] Points { get => line; set { line = value ?? []; Refresh(); } }

    internal override void Build(ShapeBuilder shapes) => shapes.AddLine(line);
}
