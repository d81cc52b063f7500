namespace Engine.Rendering;

/// <summary>The size of what is shown, in pixels: the window's back buffer, or 1280 × 720 without a window.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1280;
    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 720;
    /// <summary>Width over height.</summary>
    public static float Aspect => Height > 0 ? Width / (float)Height : 16f / 9f;

    /// <summary>The host tells the size each frame.</summary>
    internal static void SetSize(int width, int height)
    {
        if (width > 0 && height > 0) { Width = width; Height = height; }
    }
}
