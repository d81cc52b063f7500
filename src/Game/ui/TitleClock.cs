using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// A hand of the title's clock, showing the local time. Both hands are set from the time once a second, so the
/// hour hand creeps on and a minute never goes missing (not even on the hour); the minute hand ticks as it moves.
/// </summary>
public class TitleClock : Component
{
    const float MinuteHandDegreesPerMinute = -6f;
    const float HourHandDegreesPerMinute = -0.5f;
    const float TickSeconds = 1f;

    /// <summary>The minute hand; otherwise the hour hand.</summary>
    public bool minuteTurner;
    /// <summary>The tick, optional.</summary>
    public AudioSource? audioSource;
    public DateTime currentTime;

    /// <summary>Where the time comes from: the computer's local time, or a fixed one in tests.</summary>
    public static Func<DateTime> now = () => DateTime.Now;

    float sinceTick;
    bool shown;

    protected override void OnEnable()
    {
        sinceTick = 0f;
        Show(tick: false);
    }

    protected override void Update()
    {
        sinceTick += Time.UnscaledDeltaTime;
        if (sinceTick < TickSeconds) return;
        sinceTick -= TickSeconds;
        if (sinceTick > TickSeconds) sinceTick = 0f;
        Show(tick: minuteTurner);
    }

    void Show(bool tick)
    {
        var previous = currentTime;
        currentTime = now();
        if (tick && shown && (previous.Hour != currentTime.Hour || previous.Minute != currentTime.Minute) && audioSource != null)
            audioSource.PlayOneShot(audioSource.Clip);
        shown = true;
        Transform.LocalRotation = Angle(currentTime, minuteTurner);
    }

    /// <summary>The hand's angle for a time: negative is clockwise, 0 points at twelve.</summary>
    public static float Angle(DateTime time, bool minuteHand) => minuteHand
        ? time.Minute * MinuteHandDegreesPerMinute
        : (time.Hour % 12 * 60 + time.Minute) * HourHandDegreesPerMinute;

    [OnWorldReset]
    static void ResetStatics() => now = () => DateTime.Now;
}
