using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A picture in memory that strokes are painted into by software: for keeping a drawing as a PNG, with or without a window.</summary>
/// <remarks>Pixels are straight RGBA bytes, top row first; x grows right and y grows down, in pixels.</remarks>
public sealed class PixelCanvas
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>The pixels, RGBA, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>A canvas of one colour; sides are kept between 1 and 4096 pixels.</summary>
    public PixelCanvas(int width, int height, Color fill)
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Pixels = new byte[Width * Height * 4];
        Fill(fill);
    }

    PixelCanvas(int width, int height, byte[] pixels) { Width = width; Height = height; Pixels = pixels; }

    /// <summary>Paints every pixel one colour.</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>The colour of a pixel; clear outside the canvas.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Paints a polyline of even width with round joints and ends, edges smoothed over one pixel.</summary>
    public void DrawPolyline(IReadOnlyList<Vector2> points, float width, Color color)
    {
        if (points.Count == 0) return;
        if (points.Count == 1) { DrawSegment(points[0], points[0], width, color); return; }
        for (int i = 1; i < points.Count; i++) DrawSegment(points[i - 1], points[i], width, color);
    }

    /// <summary>Paints one round-ended segment (a dot when both ends are the same point).</summary>
    public void DrawSegment(Vector2 a, Vector2 b, float width, Color color)
    {
        float r = MathF.Max(width, 0.5f) / 2f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1));
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
                float distance = Vector2.Distance(p, a + ab * t);
                float coverage = Math.Clamp(r + 0.5f - distance, 0f, 1f) * color.A;
                if (coverage > 0) Blend((y * Width + x) * 4, color, coverage);
            }
    }

    void Blend(int i, Color c, float coverage)
    {
        Pixels[i] = Mix(Pixels[i], c.R, coverage);
        Pixels[i + 1] = Mix(Pixels[i + 1], c.G, coverage);
        Pixels[i + 2] = Mix(Pixels[i + 2], c.B, coverage);
        Pixels[i + 3] = (byte)Math.Max(Pixels[i + 3], ToByte(coverage));
    }

    static byte Mix(byte under, float over, float t) => (byte)Math.Clamp(MathF.Round(under + (over * 255f - under) * t), 0, 255);

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>The canvas as a PNG file's bytes.</summary>
    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        Raster.EncodePng(stream, Width, Height, Pixels);
        return stream.ToArray();
    }

    /// <summary>A canvas from a PNG file, or null (logged) when it cannot be read.</summary>
    public static PixelCanvas? LoadPng(string file)
    {
        var image = Raster.DecodePng(file);
        if (image == null) { Log.Error($"Not a readable PNG picture: {file}"); return null; }
        return new PixelCanvas(image.Width, image.Height, image.Pixels);
    }
}
