using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A smooth path through points (Catmull-Rom), in the space of its own object, with an arc-length table so
/// that a position along it can be asked for by distance or by the fraction of its length.
/// </summary>
public sealed class SplinePath : Component
{
    const int SamplesPerSegment = 64; // enough that speed stays within a few percent round tight bends

    /// <summary>The points the path passes through, relative to this object.</summary>
    public List<Vector3> Points = new();
    /// <summary>Whether the path runs from the last point back to the first.</summary>
    public bool Closed;

    float[] lengths = Array.Empty<float>(); // arc length at each sample
    int builtFor;
    bool built;

    /// <summary>The path's length in its own units (world units when the object is not scaled).</summary>
    public float Length { get { Build(); return lengths.Length > 0 ? lengths[^1] : 0f; } }

    /// <summary>The point at a fraction of the length (0 start, 1 end), relative to this object.</summary>
    public Vector3 LocalPointAt(float normalized)
    {
        Build();
        int n = Points.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || lengths.Length < 2) return Points[0];
        float total = lengths[^1];
        float d = Math.Clamp(normalized, 0f, 1f) * total;
        // Last sample at or before d, then interpolate the spline parameter between samples.
        int lo = 0, hi = lengths.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid - 1;
        }
        if (lo >= lengths.Length - 1) return Segment(Segments - 1, 1f);
        float span = lengths[lo + 1] - lengths[lo];
        float u = (lo + (span > 0 ? (d - lengths[lo]) / span : 0f)) / SamplesPerSegment;
        int seg = Math.Min((int)u, Segments - 1);
        return Segment(seg, u - seg);
    }

    /// <summary>The point at a fraction of the length, in the world.</summary>
    public Vector3 PointAt(float normalized) => Transform.TransformPoint(LocalPointAt(normalized));

    /// <summary>Rebuilds the length table now (it is also rebuilt when the points are seen to change).</summary>
    public void Rebuild() { built = false; Build(); }

    int Segments => Points.Count < 2 ? 0 : Closed ? Points.Count : Points.Count - 1;

    Vector3 Point(int i)
    {
        int n = Points.Count;
        if (Closed) return Points[((i % n) + n) % n];
        return Points[Math.Clamp(i, 0, n - 1)];
    }

    Vector3 Segment(int i, float t)
    {
        Vector3 p0 = Point(i - 1), p1 = Point(i), p2 = Point(i + 1), p3 = Point(i + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    int Fingerprint()
    {
        var h = new HashCode();
        h.Add(Closed);
        for (int i = 0; i < Points.Count; i++) h.Add(Points[i]);
        return h.ToHashCode();
    }

    void Build()
    {
        // Cheap enough per frame for a few dozen points, and it catches edits made through the public list.
        int print = Fingerprint();
        if (built && print == builtFor) return;
        built = true;
        builtFor = print;
        int segments = Segments;
        int samples = segments * SamplesPerSegment + 1;
        if (lengths.Length != (segments == 0 ? 0 : samples)) lengths = segments == 0 ? Array.Empty<float>() : new float[samples];
        if (segments == 0) return;
        var previous = Segment(0, 0f);
        lengths[0] = 0;
        for (int s = 1; s < samples; s++)
        {
            float u = (float)s / SamplesPerSegment;
            int seg = Math.Min((int)u, segments - 1);
            var p = Segment(seg, u - seg);
            lengths[s] = lengths[s - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }
}
