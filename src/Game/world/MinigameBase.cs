using Engine.Core;
using Engine.Input;

namespace Vantor;

/// <summary>The base of every minigame and reader scene: while it lives only the "Minigame" actions are on.</summary>
public abstract class MinigameBase : Component
{
    /// <summary>Seconds after the scene loads before the exit action is taken, so a held exit button does not bounce straight out.</summary>
    public const float k_ExitDelay = 2f;

    static int exitRequestFrame = -1;
    float loadedAt;

    protected override void Start()
    {
        MarkLoaded();
        InputManager.DisableAllActions();
        InputManager.instance?.playerControls?.Minigame.Enable();
    }

    protected override void OnDestroy()
    {
        InputManager.EnableAllActions();
        InputManager.instance?.playerControls?.Minigame.Disable();
    }

    /// <summary>Starts the clock of the exit delay without switching the input (for controllers whose scene switches it elsewhere).</summary>
    protected void MarkLoaded() => loadedAt = Time.TimeSinceStart;

    /// <summary>Seconds since this controller started.</summary>
    protected float SinceLoad => Time.TimeSinceStart - loadedAt;

    /// <summary>Whether the exit delay is over: the exit action leaves now.</summary>
    public bool CanExit => SinceLoad > k_ExitDelay;

    /// <summary>The minigame map, when the input manager is up.</summary>
    protected static PlayerControls? Controls => InputManager.instance?.playerControls;

    /// <summary>The on-screen back button of a touch player asks for the exit this frame.</summary>
    public static void RequestExit() => exitRequestFrame = Time.FrameCount;

    /// <summary>The exit action (or the on-screen back button) went down this frame, and the exit delay is over.</summary>
    protected bool ExitPressed() => ExitPressedAtOnce() && SinceLoad > k_ExitDelay;

    /// <summary>The exit action (or the on-screen back button) went down this frame, with no delay after the load.</summary>
    protected bool ExitPressedAtOnce() =>
        exitRequestFrame == Time.FrameCount || (Controls?.Minigame.ExitMinigame.WasPressedThisFrame() ?? false);

    /// <summary>
    /// Whether the scene exists to leave for; when it does not, logs which and says no, so the minigame stays playable
    /// rather than going dark. For a leave that must check before it undoes anything.
    /// </summary>
    protected bool CanLeaveFor(string? scene)
    {
        if (!string.IsNullOrEmpty(scene) && SceneManager.SceneExists(scene)) return true;
        Log.Error($"{GetType().Name} on '{GameObject.Path}' leaves for '{scene}', which is not a scene; it stays");
        return false;
    }

    /// <summary>Leaves for a scene that exists (true, it loads after this frame); otherwise logs and stays (false).</summary>
    protected bool TryLeave(string? scene)
    {
        if (!CanLeaveFor(scene)) return false;
        SceneManager.LoadScene(scene!);
        return true;
    }

    /// <summary>Any key, button or finger went down this frame.</summary>
    protected static bool AnyPressThisFrame() => LegacyInput.AnyKeyDown || (Touchscreen.Current?.Press.WasPressedThisFrame ?? false);

    [OnWorldReset]
    static void ResetStatics() => exitRequestFrame = -1;
}
