using SkiaSharp;

namespace Engine.Rendering;

/// <summary>Pixels made on the CPU: premultiplied RGBA rows, top row first.</summary>
internal sealed class RasterImage(int width, int height, byte[] pixels)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;
    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;
    /// <summary>Four bytes a pixel: red, green, blue, alpha, colours multiplied by alpha.</summary>
    public byte[] Pixels { get; } = pixels;
}

/// <summary>A parsed SVG file: its natural size, drawn at any size on demand.</summary>
internal sealed class SvgPicture
{
    // The loader owns the picture, so it is kept as long as the picture is.
    readonly Svg.Skia.SKSvg svg;
    readonly SKPicture? picture;

    SvgPicture(Svg.Skia.SKSvg svg) { this.svg = svg; picture = svg.Picture; }

    /// <summary>Parses an SVG file; throws when it is not one.</summary>
    public static SvgPicture Load(string file)
    {
        var svg = new Svg.Skia.SKSvg();
        svg.Load(file);
        return new SvgPicture(svg);
    }

    /// <summary>The drawing's bounds, in its own units.</summary>
    public float Width => picture?.CullRect.Width ?? 0;
    /// <summary>The drawing's bounds, in its own units.</summary>
    public float Height => picture?.CullRect.Height ?? 0;

    /// <summary>Draws the picture, whose natural size is naturalW × naturalH, stretched to w × h pixels.</summary>
    public RasterImage? Draw(int naturalW, int naturalH, int w, int h) => picture == null ? null : Raster.Draw(picture, naturalW, naturalH, w, h);

    /// <summary>Draws the picture in a given number of bands (for tests: the pixels must not depend on it).</summary>
    internal RasterImage? DrawInBands(int naturalW, int naturalH, int w, int h, int bands) =>
        picture == null ? null : Raster.DrawInBands(picture, naturalW, naturalH, w, h, bands);
}

/// <summary>CPU pixel work through Skia: SVG drawing, PNG decoding and encoding, and the raster size steps.</summary>
internal static class Raster
{
    /// <summary>The largest side of a picture made from an SVG; bigger draws are stretched from this.</summary>
    public const int MaxSide = 4096;
    /// <summary>Raster sizes go up in steps of 2^(1/StepsPerOctave), so a slow zoom re-draws only a few times.</summary>
    public const int StepsPerOctave = 4;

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

    /// <summary>Draws an SVG drawing stretched to w × h pixels into a premultiplied RGBA bitmap.</summary>
    public static RasterImage Draw(SKPicture picture, int naturalW, int naturalH, int w, int h)
    {
        // A room's backdrop is many times the size of a prop: it is drawn in bands, one per core, so a scene's
        // first frame does not wait on one long draw.
        int bands = (long)w * h < BandedFrom ? 1 : Math.Clamp(h / 128, 1, Environment.ProcessorCount);
        return DrawInBands(picture, naturalW, naturalH, w, h, bands);
    }

    /// <summary>Draws the picture in a number of horizontal bands at once; the pixels do not depend on the number, but for
    /// the last bit of an anti-aliased edge, which Skia rounds by the clip.</summary>
    internal static RasterImage DrawInBands(SKPicture picture, int naturalW, int naturalH, int w, int h, int bands)
    {
        bands = Math.Clamp(bands, 1, Math.Max(1, h));
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (bands == 1) DrawBand(picture, naturalW, naturalH, w, h, 0, h, bmp);
        else
        {
            // Every band draws the whole picture with the same transform, clipped to its own rows; the bands write
            // disjoint rows of the one bitmap.
            int bandH = (h + bands - 1) / bands;
            System.Threading.Tasks.Parallel.For(0, bands, b =>
            {
                int y0 = b * bandH, rows = Math.Min(bandH, h - y0);
                if (rows > 0) DrawBand(picture, naturalW, naturalH, w, h, y0, rows, bmp);
            });
        }
        return Copy(bmp);
    }

    /// <summary>Pictures of at least this many pixels are drawn in bands.</summary>
    internal const int BandedFrom = 512 * 512;

    static void DrawBand(SKPicture picture, int naturalW, int naturalH, int w, int h, int y0, int rows, SKBitmap into)
    {
        using var canvas = new SKCanvas(into);
        canvas.ClipRect(new SKRect(0, y0, w, y0 + rows));
        canvas.Clear(SKColors.Transparent);
        var r = picture.CullRect;
        canvas.Scale(w / (float)naturalW, h / (float)naturalH);
        canvas.Translate(-r.Left, -r.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
    }

    /// <summary>Decodes a PNG into a premultiplied RGBA bitmap, or null.</summary>
    public static RasterImage? DecodePng(string file)
    {
        using var decoded = SKBitmap.Decode(file);
        if (decoded == null) return null;
        using var bmp = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!decoded.CopyTo(bmp, SKColorType.Rgba8888)) return null;
        return Copy(bmp);
    }

    /// <summary>Whether a PNG decodes whole at the size its header gives (a cut-off file decodes only in part).</summary>
    public static bool DecodesWhole(string file, int width, int height)
    {
        using var codec = SKCodec.Create(file);
        if (codec == null || codec.Info.Width != width || codec.Info.Height != height) return false;
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        return codec.GetPixels(bmp.Info, bmp.GetPixels()) == SKCodecResult.Success;
    }

    static RasterImage Copy(SKBitmap bmp) => new(bmp.Width, bmp.Height, bmp.GetPixelSpan().ToArray());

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
