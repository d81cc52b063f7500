using System.Text;
using FontStashSharp;

namespace Engine.Rendering;

/// <summary>
/// One weight of a font: its TrueType files tried in order for every character, glyphs rasterised on demand at
/// each size asked for. Measuring needs no graphics device, so layout works headless.
/// </summary>
internal sealed class FontFace
{
    readonly FontSystem system = new(new FontSystemSettings { FontResolutionFactor = 2, KernelWidth = 2, KernelHeight = 2, PremultiplyAlpha = false });

    FontFace() { }

    /// <summary>A face from the bytes of its files, in fallback order; null when none can be read (each failure is reported).</summary>
    public static FontFace? FromFiles(IEnumerable<(string Name, byte[] Bytes)> files, Action<string, string> cannotRead)
    {
        FontFace? face = null;
        foreach (var (name, bytes) in files)
        {
            face ??= new FontFace();
            try { face.system.AddFont(bytes); }
            catch (Exception e) { cannotRead(name, e.Message); }
        }
        return face;
    }

    /// <summary>The height of a line at a size in pixels.</summary>
    public float LineHeight(float size) => At(size).LineHeight;

    /// <summary>The advance of a stretch of text at a size, with extra spacing after each character.</summary>
    public float Measure(StringBuilder text, float size, float spacing) => At(size).MeasureString(text, null, spacing).X;

    /// <summary>The rasterising font at a size; only the drawing backend uses it.</summary>
    internal SpriteFontBase At(float size) => system.GetFont(MathF.Max(1f, size));
}
