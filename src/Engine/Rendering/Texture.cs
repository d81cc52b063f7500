using Engine.Core;

namespace Engine.Rendering;

/// <summary>What a picture's pixels come from.</summary>
public enum TextureKind
{
    /// <summary>A PNG file, decoded once at its own size.</summary>
    Png,
    /// <summary>An SVG file, rasterised at the size it is drawn at.</summary>
    Svg,
    /// <summary>Pixels made at run time: by a camera, or written by code.</summary>
    Render,
}

/// <summary>
/// A picture: a PNG or SVG file in the content folder, or a <see cref="RenderTexture"/>. Its size is known without
/// a graphics device (read from the file); pixels exist only where a window uploads them.
/// </summary>
public class Texture : Engine.Core.IContentAsset
{
    int width = -1, height = -1;
    bool broken, reported;
    SvgPicture? svg;

    internal Texture(string path, string? fullPath, TextureKind kind) { Path = path; FullPath = fullPath; Kind = kind; }

    /// <summary>The content path (a made-up name for render textures).</summary>
    public string Path { get; }
    /// <summary>The file on disk, or null for render textures.</summary>
    public string? FullPath { get; }
    /// <summary>Where the pixels come from.</summary>
    public TextureKind Kind { get; }

    /// <summary>Width in pixels at the picture's own size (0 when the file is unreadable).</summary>
    public int Width { get { ReadSize(); return width; } }
    /// <summary>Height in pixels at the picture's own size (0 when the file is unreadable).</summary>
    public int Height { get { ReadSize(); return height; } }
    /// <summary>False when the file could not be read; such a picture draws as nothing.</summary>
    public bool IsValid { get { ReadSize(); return !broken; } }

    /// <summary>The window's uploaded copies; owned by the drawing backend.</summary>
    internal object? Native { get; set; }

    /// <summary>Sets the size of a render texture.</summary>
    private protected void SetSize(int w, int h) { width = w; height = h; broken = w <= 0 || h <= 0; }

    void ReadSize()
    {
        if (width >= 0) return;
        width = height = 0;
        if (FullPath == null && Kind != TextureKind.Render) Fail("not found");
        else if (Kind == TextureKind.Png) ReadPngSize();
        else if (Kind == TextureKind.Svg) ReadSvg();
        if (width <= 0 || height <= 0) { width = height = 0; broken = true; }
    }

    void ReadPngSize()
    {
        if (ScreenCapture.TryReadPngSize(FullPath!, out width, out height)) return;
        Fail("is not a readable PNG file");
    }

    void ReadSvg()
    {
        try
        {
            svg = SvgPicture.Load(FullPath!);
            width = (int)MathF.Ceiling(svg.Width - 0.01f);
            height = (int)MathF.Ceiling(svg.Height - 0.01f);
            if (width <= 0 || height <= 0) Fail("has no size (give the svg element a width and height or a viewBox)");
        }
        catch (Exception e) { Fail($"is not a readable SVG file: {e.Message}"); }
    }

    void Fail(string why)
    {
        broken = true;
        if (reported) return;
        reported = true;
        Log.Error($"Picture '{Path}' {why}");
    }

    /// <summary>
    /// Pixels at a size (premultiplied RGBA rows, top row first); SVGs are drawn at that size, PNGs decoded at their own.
    /// Works without a window. Null when the picture cannot be read.
    /// </summary>
    internal RasterImage? Rasterize(int w, int h)
    {
        if (!IsValid) return null;
        try
        {
            var bmp = Kind switch
            {
                TextureKind.Svg => svg?.Draw(width, height, w, h),
                TextureKind.Png => Raster.DecodePng(FullPath!),
                _ => null,
            };
            if (bmp == null && Kind != TextureKind.Render) Fail("could not be drawn");
            return bmp;
        }
        catch (Exception e) { Fail($"could not be drawn: {e.Message}"); return null; }
    }

    /// <summary>Reads a picture's pixels into an array of colours (rows top first) at a size, without a window; for tests and tools.</summary>
    public Color[]? ReadPixels(int w, int h)
    {
        var bmp = Rasterize(w, h);
        if (bmp == null) return null;
        var result = new Color[bmp.Width * bmp.Height];
        var px = bmp.Pixels;
        for (int i = 0; i < result.Length; i++)
        {
            float a = px[i * 4 + 3] / 255f;
            // Back from premultiplied, so callers see plain colours.
            float k = a > 0 ? 1f / (255f * a) : 0f;
            result[i] = new Color(px[i * 4] * k, px[i * 4 + 1] * k, px[i * 4 + 2] * k, a);
        }
        return result;
    }

    /// <summary>A picture from a PNG or SVG file anywhere on disk (a saved drawing, a screenshot); unreadable files log and draw nothing.</summary>
    public static Texture FromFile(string file)
    {
        var kind = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? TextureKind.Svg : TextureKind.Png;
        return new Texture(file, File.Exists(file) ? System.IO.Path.GetFullPath(file) : null, kind);
    }

    /// <summary>
    /// A picture from a PNG file the player's folder holds (a save's picture), only if it decodes whole and is no
    /// larger than the size given; null, without an error in the log, otherwise. The caller says what it shows instead.
    /// </summary>
    public static Texture? FromReadablePng(string file, int maxWidth, int maxHeight)
    {
        try
        {
            if (!File.Exists(file) || !ScreenCapture.TryReadPngSize(file, out var w, out var h) || w > maxWidth || h > maxHeight) return null;
            if (!Raster.DecodesWhole(file, w, h)) return null;
            return new Texture(file, System.IO.Path.GetFullPath(file), TextureKind.Png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <inheritdoc/>
    public override string ToString() => Path;

    /// <summary>Registers the loader of pictures: a content path, with ".svg" or ".png" tried when it has no extension.</summary>
    internal static void RegisterLoader()
    {
        Resources.FreeWithScenes<Texture>();
        Resources.RegisterLoader(path =>
        {
            // A missing file still gives a picture, one that logs and draws nothing: a null picture would draw a rectangle.
            var found = Resources.Resolve(path, ".svg", ".png");
            var kind = (found ?? path).EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? TextureKind.Svg : TextureKind.Png;
            var texture = new Texture(found ?? path, found == null ? null : Resources.FullPath(found), kind);
            if (found == null) _ = texture.IsValid;
            return texture;
        });
    }
}

/// <summary>
/// A picture made at run time: a camera draws into it (<see cref="Camera.TargetTexture"/>), or code writes its pixels
/// (<see cref="SetPixels"/>). A sprite renderer shows it like any picture.
/// </summary>
public sealed class RenderTexture : Texture
{
    internal uint[]? cpuPixels;
    internal int cpuVersion;

    /// <summary>Makes an empty render texture of a size in pixels.</summary>
    public RenderTexture(int width, int height, string name = "render texture") : base(name, null, TextureKind.Render)
    {
        SetSize(Math.Max(width, 1), Math.Max(height, 1));
    }

    /// <summary>Replaces every pixel (packed RGBA, red in the lowest byte, rows top first, alpha not premultiplied); uploaded before the next draw.</summary>
    public void SetPixels(ReadOnlySpan<uint> rgba)
    {
        if (IsReleased) { Log.Error($"{Path}: SetPixels after the texture was released"); return; }
        int n = Width * Height;
        if (rgba.Length != n) { Log.Error($"{Path}: SetPixels needs {n} pixels, got {rgba.Length}"); return; }
        cpuPixels ??= new uint[n];
        rgba.CopyTo(cpuPixels);
        cpuVersion++;
    }

    /// <summary>The pixels last written by <see cref="SetPixels"/>, or null.</summary>
    public ReadOnlySpan<uint> Pixels => cpuPixels;

    /// <summary>Whether <see cref="Release"/> has let go of the texture.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Lets go of the pixels and of the window's copy at once; the texture draws nothing and takes no pixels afterwards.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        cpuPixels = null;
        if (Native is IDisposable uploaded) uploaded.Dispose();
        Native = null;
        SetSize(0, 0);
    }
}
