using SkiaSharp;

namespace Engine.Rendering;

/// <summary>CPU pixel work through Skia: SVG loading and drawing, PNG decoding and encoding, and the raster size steps.</summary>
internal static class Raster
{
    /// <summary>The largest side of a picture made from an SVG; bigger draws are stretched from this.</summary>
    public const int MaxSide = 4096;
    /// <summary>Raster sizes go up in steps of 2^(1/StepsPerOctave), so a slow zoom re-draws only a few times.</summary>
    public const int StepsPerOctave = 4;

    /// <summary>Parses an SVG file; the returned loader owns the picture, so keep it as long as the picture.</summary>
    public static Svg.Skia.SKSvg LoadSvg(string file)
    {
        var svg = new Svg.Skia.SKSvg();
        svg.Load(file);
        return svg;
    }

    /// <summary>The step (power of 2^(1/4)) of the smallest raster at least as big as the wanted scale.</summary>
    public static int ScaleStep(float wantedScale)
    {
        if (!(wantedScale > 0) || float.IsInfinity(wantedScale)) return 0;
        // A hair of tolerance so an exact step does not round up to the next one.
        return (int)MathF.Ceiling(MathF.Log2(wantedScale) * StepsPerOctave - 1e-3f);
    }

    /// <summary>The raster size in pixels for a picture of a natural size at a scale step, within <see cref="MaxSide"/>.</summary>
    public static (int w, int h) StepSize(int naturalW, int naturalH, int step)
    {
        double s = Math.Pow(2, step / (double)StepsPerOctave);
        double w = Math.Max(1, Math.Ceiling(naturalW * s - 1e-6)), h = Math.Max(1, Math.Ceiling(naturalH * s - 1e-6));
        double over = Math.Max(w, h) / MaxSide;
        if (over > 1) { w = Math.Max(1, Math.Floor(w / over)); h = Math.Max(1, Math.Floor(h / over)); }
        return ((int)w, (int)h);
    }

    /// <summary>Draws an SVG picture stretched to w × h pixels into a premultiplied RGBA bitmap.</summary>
    public static SKBitmap Draw(SKPicture picture, int naturalW, int naturalH, int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var r = picture.CullRect;
        canvas.Scale(w / (float)naturalW, h / (float)naturalH);
        canvas.Translate(-r.Left, -r.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bmp;
    }

    /// <summary>Decodes a PNG into a premultiplied RGBA bitmap, or null.</summary>
    public static SKBitmap? DecodePng(string file)
    {
        using var decoded = SKBitmap.Decode(file);
        if (decoded == null) return null;
        var bmp = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!decoded.CopyTo(bmp, SKColorType.Rgba8888)) { bmp.Dispose(); return null; }
        return bmp;
    }

    /// <summary>Writes opaque RGBA rows (top first) as a PNG file.</summary>
    public static void EncodePng(Stream to, int w, int h, ReadOnlySpan<byte> rgba)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba[..(w * h * 4)].CopyTo(bmp.GetPixelSpan());
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        data.SaveTo(to);
    }
}
