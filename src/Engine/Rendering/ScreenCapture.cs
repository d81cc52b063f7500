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

    [OnWorldReset] static void ResetStatics() { pending.Clear(); Captured = null; }
}
