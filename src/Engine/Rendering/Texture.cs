using Engine.Core;

namespace Engine.Rendering;

/// <summary>A picture from a PNG file in the content folder; the window host uploads it when first drawn.</summary>
public sealed class Texture
{
    int width = -1, height = -1;

    internal Texture(string path, string fullPath) { Path = path; FullPath = fullPath; }

    /// <summary>The content path.</summary>
    public string Path { get; }
    /// <summary>The file on disk.</summary>
    public string FullPath { get; }
    /// <summary>The host's uploaded copy, if any.</summary>
    public object? Native { get; set; }

    /// <summary>Width in pixels (read from the file header).</summary>
    public int Width { get { ReadSize(); return width; } }
    /// <summary>Height in pixels (read from the file header).</summary>
    public int Height { get { ReadSize(); return height; } }

    void ReadSize()
    {
        if (width >= 0) return;
        width = height = 0;
        try
        {
            // PNG: 8-byte signature, then the IHDR chunk with big-endian width and height.
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(FullPath);
            if (f.Read(head) == 24 && head[0] == 0x89 && head[1] == (byte)'P')
            {
                width = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
                height = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
            }
            else Log.Error($"'{Path}' is not a PNG file");
        }
        catch (Exception e) { Log.Error($"Cannot read picture '{Path}': {e.Message}"); }
    }

    internal static void RegisterLoader() => Resources.RegisterLoader(path =>
    {
        var found = Resources.Resolve(path, ".png");
        return found == null ? null : new Texture(found, Resources.FullPath(found)!);
    });
}
