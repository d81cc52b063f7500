using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units: x to the right, y downwards from the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The top-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The bottom-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>The right edge.</summary>
    public float XMax => X + Width;
    /// <summary>The bottom edge.</summary>
    public float YMax => Y + Height;

    /// <summary>Whether a point lies inside (edges included on the top-left, excluded on the bottom-right).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A rectangle from two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <inheritdoc/>
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>Space on each side.</summary>
    public float Left, Right, Top, Bottom;

    /// <summary>No padding.</summary>
    public RectOffset() { }
    /// <summary>Padding on each side.</summary>
    public RectOffset(float left, float right, float top, float bottom) { this.Left = left; this.Right = right; this.Top = top; this.Bottom = bottom; }
}

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Where content sits inside a box.</summary>
public enum Alignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
#pragma warning restore CS1591

internal static class AlignmentExtensions
{
    /// <summary>0, 0.5 or 1 along x.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;
    /// <summary>0, 0.5 or 1 along y.</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}

/// <summary>Scale then offset: how a rect's local layout space maps onto its canvas (own and ancestors' scales).</summary>
internal readonly record struct Affine(Vector2 Scale, Vector2 Offset)
{
    public static readonly Affine Identity = new(Vector2.One, Vector2.Zero);
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;
    public Vector2 Inverse(Vector2 p) => new(Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X, Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);
    public Rect Apply(Rect r) => Rect.FromMinMax(Apply(r.Min), Apply(r.Max));
    /// <summary>This mapping after a scale about a point of the local space.</summary>
    public Affine ScaledAbout(Vector2 pivot, Vector2 s) => new(Scale * s, Offset + Scale * (pivot - pivot * s));
}
