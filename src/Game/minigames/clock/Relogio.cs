using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// The day's clock, the one owner of the day's minutes: every door and clock reads <see cref="currentMin"/>. Minutes
/// spent anywhere add up here; a clock in a scene shows the count on its hand, turning it (with a tick) by the minutes
/// spent, also those spent in scenes without a clock, and the music slows as the day runs out. The counts live for the
/// whole run; a loaded game sets them from its stories' minutes.
/// </summary>
public class Relogio : Component
{
    /// <summary>The usual day (content/tuning.json), for a clock that sets none and for scenes without a clock.</summary>
    public static int DefaultDayMinutes => GameTuning.DayLength;
    /// <summary>Clockwise, half a degree a minute: one turn in twelve hours.</summary>
    public const float DegreesPerMinute = -0.5f;
    const int TurnSteps = 3;
    const float StepSeconds = 1f;
    /// <summary>Past the end of the day the music keeps slowing, but never below this.</summary>
    public const float MinMusicPitch = 0.5f;
    const int ShortcutMinutes = 100;

    /// <summary>The clock of the current scene, or null in a scene without one.</summary>
    public static Relogio? instance;
    /// <summary>Minutes spent so far.</summary>
    public static int currentMin;
    /// <summary>The count the hand last showed.</summary>
    public static int previousMin;
    /// <summary>The key that spends 100 minutes at once; only developer builds have it.</summary>
    public static bool minutesShortcut = DeveloperBuild.IsDeveloper;

    public Rigidbody2D? rigidbody2d;
    /// <summary>The ticking, on only while the hand turns.</summary>
    public AudioSource? audioSource;
    public Coroutine? turner;
    /// <summary>The day's length in minutes.</summary>
    public int winCondition = DefaultDayMinutes;

    /// <summary>Sets the count at once, as a loaded game has it: the hand shows it without turning, the music follows.</summary>
    public static void SetMin(int minutes)
    {
        ResetMin();
        currentMin = previousMin = Math.Max(0, minutes);
        if (IsAlive(instance)) instance!.SetAngle(currentMin * DegreesPerMinute);
        AudioManager.SetMusicPitch(MusicPitch(currentMin, GetWinCondition()));
    }

    protected override void Awake()
    {
        if (winCondition <= 0)
        {
            Log.Error($"Relogio on '{GameObject.Path}': a day of {winCondition} minutes cannot end; using {DefaultDayMinutes}");
            winCondition = DefaultDayMinutes;
        }
        instance = this;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource != null) { audioSource.Loop = true; audioSource.Stop(); }
        rigidbody2d ??= GetComponent<Rigidbody2D>();
        SetAngle(previousMin * DegreesPerMinute);
        // Minutes spent in other scenes are shown turning.
        if (previousMin != currentMin) TurnAnim(currentMin - previousMin);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (minutesShortcut && LegacyInput.GetKeyDown(Key.G)) UpdateMin(ShortcutMinutes);
    }

    /// <summary>Counts minutes spent: the hand of the scene's clock turns by them and the music follows the day.</summary>
    public static void UpdateMin(int minutes)
    {
        previousMin = currentMin;
        currentMin += minutes;
        if (IsAlive(instance)) instance!.TurnAnim(minutes);
        AudioManager.SetMusicPitch(MusicPitch(currentMin, GetWinCondition()));
    }

    /// <summary>1 at the start of the day, 0.75 at its end, slower after it down to <see cref="MinMusicPitch"/>.</summary>
    public static float MusicPitch(int minutes, int dayMinutes)
    {
        if (dayMinutes <= 0) dayMinutes = DefaultDayMinutes;
        float pitch = (dayMinutes - minutes) / (dayMinutes * 4f) + 0.75f;
        return MathF.Max(MinMusicPitch, pitch);
    }

    /// <summary>Turns the hand by minutes at once, leaving the counts alone.</summary>
    public void TurnPointer(int minutes) => SetAngle(Angle + minutes * DegreesPerMinute);

    public static int GetTime() => currentMin;
    public static int GetPreviousTime() => previousMin;
    /// <summary>The day's length: the scene clock's, or the usual day where there is none.</summary>
    public static int GetWinCondition() => IsAlive(instance) ? instance!.winCondition : DefaultDayMinutes;

    /// <summary>Back to minute 0, the hand at 0 at once.</summary>
    public static void ResetMin()
    {
        currentMin = 0;
        // The next clock must not turn back from the old count.
        previousMin = 0;
        if (!IsAlive(instance)) return;
        var clock = instance!;
        clock.StopCoroutine(clock.turner);
        clock.turner = null;
        clock.audioSource?.Stop();
        clock.SetAngle(0);
    }

    /// <summary>Turns the hand to the current count in three steps a second apart, ticking meanwhile.</summary>
    public void TurnAnim(int minutes)
    {
        // A turn already under way is overtaken: the new one starts where the hand is and ends at the new count.
        StopCoroutine(turner);
        turner = StartCoroutine(Turn());
    }

    IEnumerator Turn()
    {
        audioSource?.Play();
        float from = Angle, to = currentMin * DegreesPerMinute;
        for (int step = 1; step <= TurnSteps; step++)
        {
            // The last step lands on the count exactly, so no odd minute is left unturned.
            SetAngle(step == TurnSteps ? to : from + (to - from) * step / TurnSteps);
            yield return new WaitForSeconds(StepSeconds);
        }
        audioSource?.Stop();
        previousMin = currentMin;
        turner = null;
    }

    /// <summary>The hand's angle in degrees.</summary>
    public float Angle => rigidbody2d != null ? rigidbody2d.Rotation : Transform.LocalRotation;

    void SetAngle(float degrees)
    {
        if (rigidbody2d != null) rigidbody2d.Rotation = degrees;
        else Transform.LocalRotation = degrees;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        currentMin = previousMin = 0;
        minutesShortcut = DeveloperBuild.IsDeveloper;
    }
}
