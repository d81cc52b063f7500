namespace Engine.Platform;

/// <summary>How the game's window fills the screen.</summary>
public enum WindowMode
{
    /// <summary>A window of its own size, which the player may resize.</summary>
    Windowed = 0,
    /// <summary>The whole screen, the display switched to the game's mode.</summary>
    FullScreen = 1,
    /// <summary>A borderless window over the whole screen at the desktop's own mode (quick to switch away from).</summary>
    Borderless = 2,
}

/// <summary>
/// The window's mode and vertical sync as the game asks for them. The window host applies a request at the start of
/// its next frame and reports the keys that switch full screen (F11, Alt+Enter) back through <see cref="Changed"/>;
/// without a window (tests, the headless host) requests are only remembered.
/// </summary>
public static class Display
{
    /// <summary>The mode asked for last (by the game or by the full-screen keys).</summary>
    public static WindowMode Mode { get; private set; } = WindowMode.Windowed;

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public static bool VSync { get; private set; } = true;

    /// <summary>The full-screen kind the toggle keys switch to: the last one chosen, full screen until then.</summary>
    public static WindowMode LastFullScreen { get; private set; } = WindowMode.FullScreen;

    /// <summary>Raised after the mode or vertical sync changed, by a request or by the host's keys.</summary>
    public static event Action? Changed;

    /// <summary>Counts requests; the host compares it with what it applied, so a frame without one costs a compare
    /// (and any change of the count, a reset's too, makes it compare the window with the request).</summary>
    internal static int Version { get; private set; }

    /// <summary>Asks for a window mode and vertical sync; a mode that is no <see cref="WindowMode"/> is taken as windowed.</summary>
    public static void Request(WindowMode mode, bool vsync)
    {
        if (!Enum.IsDefined(mode)) mode = WindowMode.Windowed;
        if (mode == Mode && vsync == VSync) return;
        Mode = mode;
        VSync = vsync;
        if (mode != WindowMode.Windowed) LastFullScreen = mode;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The full-screen keys: windowed goes to the last full-screen kind, either full-screen kind to windowed.</summary>
    public static void ToggleFullScreen() => Request(Mode == WindowMode.Windowed ? LastFullScreen : WindowMode.Windowed, VSync);

    /// <summary>Back to a windowed, synchronised window with no listeners (tests and the world reset).</summary>
    public static void Reset()
    {
        Mode = WindowMode.Windowed;
        VSync = true;
        LastFullScreen = WindowMode.FullScreen;
        Changed = null;
        Version = 0;
    }
}
