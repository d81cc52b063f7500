using Engine.Core;

namespace Engine.Rendering;

/// <summary>Saves what the window shows to a PNG file at the end of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Paths asked for this frame; the window host writes them after drawing.</summary>
    internal static readonly List<string> pending = new();

    /// <summary>Raised on the main thread after a capture was written or failed (path, success).</summary>
    public static event Action<string, bool>? Captured;

    /// <summary>Asks for a screenshot of this frame, written to a PNG file when the frame has been drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("CaptureScreenshot needs a file path"); return; }
        pending.Add(path);
    }

    /// <summary>Whether captures wait for the end of this frame.</summary>
    public static bool HasPending => pending.Count > 0;

    /// <summary>Pictures of the world asked for this frame: their size and who hears back.</summary>
    internal static readonly List<(int Width, int Height, Action<byte[]?> Done)> pendingWorld = new();

    /// <summary>Set by a window that draws; without one, world pictures are answered with nothing.</summary>
    internal static bool WindowDraws;

    /// <summary>
    /// Asks for a small picture of this frame's world, without the interface over it (menus, bubbles), scaled down to
    /// fit the size and encoded as a PNG. <paramref name="done"/> runs on the main thread once the frame is drawn, with
    /// the PNG bytes, or with null when there is no window to draw it (tests, the headless host) or it failed.
    /// </summary>
    public static void CaptureWorld(int width, int height, Action<byte[]?> done)
    {
        if (!WindowDraws || width <= 0 || height <= 0) { MainThread.Post(() => done(null)); return; }
        pendingWorld.Add((width, height, done));
    }

    /// <summary>Answers every world picture asked for from a frame's pixels (RGBA rows, top first, any alpha).</summary>
    internal static void WriteWorldPending(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (pendingWorld.Count == 0) return;
        var asked = pendingWorld.ToArray();
        pendingWorld.Clear();
        foreach (var (w, h, done) in asked)
        {
            byte[]? png = null;
            try
            {
                var (small, sw, sh) = Shrink(width, height, rgba, w, h);
                using var m = new MemoryStream();
                Raster.EncodePng(m, sw, sh, small);
                png = m.ToArray();
            }
            catch (Exception e) { Log.Warning($"A picture of the world could not be made: {e.Message}"); }
            try { done(png); }
            catch (Exception e) { Log.Error($"A world picture listener failed: {e}"); }
        }
    }

    /// <summary>The frame scaled down to fit a size, keeping its shape: each pixel the mean of the block it covers; opaque.</summary>
    internal static (byte[] Pixels, int Width, int Height) Shrink(int width, int height, ReadOnlySpan<byte> rgba, int maxW, int maxH)
    {
        float k = MathF.Min(1f, MathF.Min(maxW / (float)width, maxH / (float)height));
        int w = Math.Max(1, (int)MathF.Round(width * k)), h = Math.Max(1, (int)MathF.Round(height * k));
        var out_ = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * height / h, y1 = Math.Max(y0 + 1, (y + 1) * height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * width / w, x1 = Math.Max(x0 + 1, (x + 1) * width / w);
                long r = 0, g = 0, b = 0, n = 0;
                for (int yy = y0; yy < y1; yy++)
                    for (int xx = x0; xx < x1; xx++)
                    {
                        int i = (yy * width + xx) * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
                    }
                int o = (y * w + x) * 4;
                out_[o] = (byte)(r / n); out_[o + 1] = (byte)(g / n); out_[o + 2] = (byte)(b / n); out_[o + 3] = 255;
            }
        }
        return (out_, w, h);
    }

    /// <summary>Reads the pixel size from a PNG file's header; false when it is not a PNG.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        try
        {
            // 8-byte signature, then the IHDR chunk with big-endian width and height.
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(file);
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            if (head[12] != (byte)'I' || head[13] != (byte)'H' || head[14] != (byte)'D' || head[15] != (byte)'R') return false;
            width = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
            height = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Writes every pending capture from a frame's pixels (RGBA rows, top first) and reports each.</summary>
    internal static void WritePending(int width, int height, Span<byte> rgba)
    {
        if (pending.Count == 0) return;
        // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        // Reports may ask for more captures; those wait for the next frame.
        var paths = pending.ToArray();
        pending.Clear();
        foreach (var path in paths)
        {
            bool ok = true;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var temp = path + ".part";
                using (var f = File.Create(temp)) Raster.EncodePng(f, width, height, rgba);
                File.Move(temp, path, overwrite: true);
                Log.Info($"Screenshot saved: {path} ({width} x {height})");
            }
            catch (Exception e) { ok = false; Log.Error($"Screenshot '{path}' failed: {e.Message}"); }
            Report(path, ok);
        }
    }

    internal static void Report(string path, bool ok)
    {
        try { Captured?.Invoke(path, ok); }
        catch (Exception e) { Log.Error($"A screenshot listener failed: {e}"); }
    }

    [OnWorldReset] static void ResetStatics() { pending.Clear(); pendingWorld.Clear(); Captured = null; }
}
