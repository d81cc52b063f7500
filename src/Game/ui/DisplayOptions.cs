using Engine.Core;
using Engine.Platform;

namespace Vantor;

/// <summary>
/// The window's mode (windowed, full screen, borderless full screen) and vertical sync, kept as preferences. The
/// options screen steps them; the full-screen keys change the mode too, and the player's last choice is what the
/// next start opens with. Preference files from before these settings open a synchronised window.
/// </summary>
public static class DisplayOptions
{
    public const string k_windowModeKey = "WindowMode";
    public const string k_vsyncKey = "VSync";
    /// <summary>The string-table keys that name each mode, by <see cref="WindowMode"/> number.</summary>
    public static readonly string[] WindowModeKeys = ["WINDOW_WINDOWED", "WINDOW_FULLSCREEN", "WINDOW_BORDERLESS"];

    static bool reading;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initialize() => VantorPrefs.ReadNowOrWhenReady(ReadPreferences);

    static void ReadPreferences()
    {
        Display.Changed -= Store;
        reading = true;
        try { Display.Request((WindowMode)Stored(k_windowModeKey, WindowModeKeys.Length - 1, 0), Stored(k_vsyncKey, 1, 1) == 1); }
        finally { reading = false; }
        // The keys change the mode behind the options' back; whatever changed it, it is kept.
        Display.Changed += Store;
    }

    static int Stored(string key, int max, int fallback)
    {
        if (!VantorPrefs.HasKey(key)) return fallback;
        if (VantorPrefs.TryGetNumber(key, out var v) && v >= 0 && v <= max && v == MathF.Floor(v)) return (int)v;
        Log.Warning($"The stored '{key}' is not a setting from 0 to {max}; using {fallback}");
        return fallback;
    }

    static void Store()
    {
        if (reading) return;
        VantorPrefs.SetInt(k_windowModeKey, (int)Display.Mode);
        VantorPrefs.SetInt(k_vsyncKey, Display.VSync ? 1 : 0);
    }

    /// <summary>The next mode: windowed, full screen, borderless, windowed again.</summary>
    public static void StepWindowMode() => Display.Request((WindowMode)(((int)Display.Mode + 1) % WindowModeKeys.Length), Display.VSync);

    public static void ToggleVSync() => Display.Request(Display.Mode, !Display.VSync);

    public static string ModeKey => WindowModeKeys[(int)Display.Mode];
}
