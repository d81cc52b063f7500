using Engine.Core;

namespace Vantor;

/// <summary>How fast the speech bubble types its lines.</summary>
public enum TypingSpeed { Slow = 0, Normal = 1, Fast = 2, Instant = 3 }

/// <summary>
/// Settings for players who need them: the size of the interface and story text, how fast lines are typed, a
/// high-contrast look for the speech bubble and the description line, and shakes turned down (reduced motion). Stored as preferences and applied at once;
/// the defaults leave the game exactly as it is without them.
/// </summary>
public static class AccessibilityOptions
{
    public const string k_textSizeKey = "TextSize";
    public const string k_typingSpeedKey = "TypingSpeed";
    public const string k_highContrastKey = "HighContrast";
    public const string k_reduceMotionKey = "ReduceMotion";
    /// <summary>The share of shakes and of the quake's rumble of the view left with reduced motion.</summary>
    public const float k_reducedMotion = 0.25f;

    /// <summary>The text size steps, as factors of each label's own size.</summary>
    public static readonly float[] TextScales = [1f, 1.15f, 1.3f, 1.5f];
    /// <summary>The string-table keys that name each text size step.</summary>
    public static readonly string[] TextSizeKeys = ["TEXTSIZE_0", "TEXTSIZE_1", "TEXTSIZE_2", "TEXTSIZE_3"];
    /// <summary>The string-table keys that name each typing speed.</summary>
    public static readonly string[] TypingSpeedKeys = ["TYPING_SLOW", "TYPING_NORMAL", "TYPING_FAST", "TYPING_INSTANT"];
    public const string k_onKey = "ON";
    public const string k_offKey = "OFF";

    public static int TextSize { get; private set; }
    public static TypingSpeed Typing { get; private set; } = TypingSpeed.Normal;
    public static bool HighContrast { get; private set; }
    /// <summary>Shakes and the quake turned down to <see cref="k_reducedMotion"/> of their strength.</summary>
    public static bool ReduceMotion { get; private set; }
    /// <summary>How much of a shake to show: 1, or <see cref="k_reducedMotion"/> with reduced motion.</summary>
    public static float MotionScale => ReduceMotion ? k_reducedMotion : 1f;
    public static float TextScale => TextScales[TextSize];

    /// <summary>Raised after any of the settings changed.</summary>
    public static event Action? onChanged;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => VantorPrefs.ReadNowOrWhenReady(ReadPreferences);

    static void ReadPreferences()
    {
        TextSize = Stored(k_textSizeKey, 0, TextScales.Length - 1, 0);
        Typing = (TypingSpeed)Stored(k_typingSpeedKey, 0, (int)TypingSpeed.Instant, (int)TypingSpeed.Normal);
        HighContrast = Stored(k_highContrastKey, 0, 1, 0) == 1;
        ReduceMotion = Stored(k_reduceMotionKey, 0, 1, 0) == 1;
        Engine.Rendering.Camera.ShakeScale = MotionScale;
        onChanged?.Invoke();
    }

    // A stored value from another version or an edited file falls back to the default, with a note.
    static int Stored(string key, int min, int max, int fallback)
    {
        if (!VantorPrefs.HasKey(key)) return fallback;
        if (VantorPrefs.TryGetNumber(key, out var v) && v >= min && v <= max && v == MathF.Floor(v)) return (int)v;
        Log.Warning($"The stored '{key}' is not a setting from {min} to {max}; using {fallback}");
        return fallback;
    }

    public static void SetTextSize(int step)
    {
        TextSize = Math.Clamp(step, 0, TextScales.Length - 1);
        Store(k_textSizeKey, TextSize);
    }

    public static void SetTypingSpeed(TypingSpeed speed)
    {
        Typing = (TypingSpeed)Math.Clamp((int)speed, 0, (int)TypingSpeed.Instant);
        Store(k_typingSpeedKey, (int)Typing);
    }

    public static void SetHighContrast(bool on)
    {
        HighContrast = on;
        Store(k_highContrastKey, on ? 1 : 0);
    }

    public static void SetReduceMotion(bool on)
    {
        ReduceMotion = on;
        Engine.Rendering.Camera.ShakeScale = MotionScale;
        Store(k_reduceMotionKey, on ? 1 : 0);
    }

    static void Store(string key, int value)
    {
        VantorPrefs.SetInt(key, value);
        onChanged?.Invoke();
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        TextSize = 0;
        Typing = TypingSpeed.Normal;
        HighContrast = false;
        ReduceMotion = false;
        onChanged = null;
    }
}
