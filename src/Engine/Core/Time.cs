namespace Engine.Core;

/// <summary>The frame clock: frame and fixed-step durations, scaled and unscaled time, the time scale and frame count.</summary>
public static class Time
{
    /// <summary>Fixed steps per second.</summary>
    public const int FixedStepsPerSecond = 50;
    /// <summary>The longest frame the clock accepts; longer frames are cut so physics never spirals.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    static float timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step's length inside fixed-step callbacks).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    /// <summary>Scaled seconds of this frame, also inside fixed-step callbacks.</summary>
    public static float FrameDeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds of one fixed step.</summary>
    public static float FixedDeltaTime => FixedUnscaledDeltaTime * timeScale;
    /// <summary>Real seconds of one fixed step.</summary>
    public static float FixedUnscaledDeltaTime => 1f / FixedStepsPerSecond;
    /// <summary>Scaled seconds since the world started (the fixed-step time inside fixed-step callbacks).</summary>
    public static float TimeSinceStart => InFixedStep ? FixedTime : ScaledTime;
    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public static float ScaledTime { get; internal set; }
    /// <summary>Scaled time of the current or last fixed step.</summary>
    public static float FixedTime { get; internal set; }
    /// <summary>Real seconds since the world started, at the start of this frame.</summary>
    public static float UnscaledTime { get; internal set; }
    /// <summary>Real seconds since the world started (same clock as <see cref="UnscaledTime"/>).</summary>
    public static float RealtimeSinceStartup => UnscaledTime;
    /// <summary>Frames begun since the world started.</summary>
    public static int FrameCount { get; internal set; }
    /// <summary>True while fixed-step callbacks and physics run.</summary>
    public static bool InFixedStep { get; internal set; }

    /// <summary>How fast scaled time runs: 1 normal, 0 stopped.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = ScaledTime = FixedTime = UnscaledTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
