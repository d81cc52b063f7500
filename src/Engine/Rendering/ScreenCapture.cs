namespace Engine.Rendering;

/// <summary>Saves what the window shows to a PNG file at the end of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Paths asked for this frame; the window host writes them after drawing.</summary>
    internal static readonly List<string> pending = new();

    /// <summary>Raised on the main thread after a capture was written (path, success).</summary>
    public static event Action<string, bool>? Captured;

    /// <summary>Asks for a screenshot of this frame, written to a PNG file.</summary>
    public static void CaptureScreenshot(string path) => pending.Add(path);

    internal static void Report(string path, bool ok) => Captured?.Invoke(path, ok);

    [Core.OnWorldReset] static void ResetStatics() { pending.Clear(); Captured = null; }
}
