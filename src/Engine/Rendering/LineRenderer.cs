using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a polyline of even width through its points, with round joints and ends (strokes, ropes, paths).</summary>
public class LineRenderer : Renderer
{
    /// <summary>The points, in world space or in the object's space (see <see cref="UseWorldSpace"/>).</summary>
    public List<Vector2> Points = new();
    /// <summary>True: points are world positions; false: they move with the object.</summary>
    public bool UseWorldSpace = true;
    /// <summary>Line width in world units.</summary>
    public float Width = 0.1f;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    /// <summary>Number of points.</summary>
    public int PointCount => Points.Count;

    /// <summary>Appends a point.</summary>
    public void AddPoint(Vector2 point) => Points.Add(point);

    /// <summary>Replaces the point at an index (ignored out of range).</summary>
    public void SetPoint(int index, Vector2 point) { if ((uint)index < (uint)Points.Count) Points[index] = point; }

    /// <summary>Removes every point.</summary>
    public void ClearPoints() => Points.Clear();

    /// <summary>A point in world space.</summary>
    public Vector2 GetWorldPoint(int index)
    {
        var p = Points[index];
        if (UseWorldSpace) return p;
        var w = Transform.TransformPoint(new Vector3(p, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The drawn width in world units (the object's scale applies to local-space lines).</summary>
    public float WorldWidth => UseWorldSpace ? Width : Width * MathF.Abs(Transform.LossyScale.X);
}
