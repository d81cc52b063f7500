namespace Engine.Core;

/// <summary>
/// One frame: posted main-thread work and input, fixed steps (fixed-step callbacks, physics, contact callbacks,
/// fixed-step waits), Start passes, Update, routines, tweens and animation, LateUpdate; then the host draws;
/// then end-of-frame waits, destruction, and a scene load asked for during the frame.
/// </summary>
public static class GameLoop
{
    const int MaxFixedStepsPerFrame = 8;
    static double fixedAccumulator;

    /// <summary>Work run first in a frame, after posted work (input devices are polled here).</summary>
    public static readonly List<Action> EarlyUpdate = new();
    /// <summary>Work run in each fixed step after the fixed-step callbacks (physics).</summary>
    public static readonly List<Action> PhysicsStep = new();
    /// <summary>Work run after Update and routines, before LateUpdate (tweens, animators).</summary>
    public static readonly List<Action> AfterUpdate = new();
    /// <summary>Work run after LateUpdate, before drawing.</summary>
    public static readonly List<Action> BeforeDraw = new();
    /// <summary>Work run at the very end of a frame, after a scene load.</summary>
    public static readonly List<Action> EndOfFrame = new();

    /// <summary>Advances the world by one frame of real time (seconds); the host draws after this and then calls <see cref="EndFrame"/>.</summary>
    public static void Update(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        float dt = MathF.Min(unscaledDelta, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.FrameDeltaTime = dt * Time.TimeScale;
        Time.UnscaledTime += dt;
        Time.ScaledTime += Time.FrameDeltaTime;

        MainThread.RunPending();
        Run(EarlyUpdate);

        fixedAccumulator += Time.FrameDeltaTime;
        double step = Time.FixedDeltaTime;
        int steps = 0;
        while (step > 0 && fixedAccumulator >= step - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTime += (float)step;
            World.RunStarts();
            World.RunFixedUpdates();
            Run(PhysicsStep);
            World.Coroutines.RunFixedPhase();
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0;

        World.RunStarts();
        World.RunUpdates();
        World.Coroutines.RunFramePhase();
        Run(AfterUpdate);
        World.RunLateUpdates();
        Run(BeforeDraw);
    }

    /// <summary>Finishes the frame after drawing: end-of-frame waits, destruction, then a pending scene load.</summary>
    public static void EndFrame()
    {
        World.Coroutines.RunEndOfFramePhase();
        World.FlushDestroyed();
        bool firstLoad = SceneManager.PendingLoad != null && !Startup.FirstSceneLoaded;
        SceneManager.ApplyPendingLoad();
        if (firstLoad) Startup.RunAfterFirstScene();
        World.FlushDestroyed();
        Run(EndOfFrame);
    }

    /// <summary>A whole frame without drawing (headless).</summary>
    public static void Frame(float unscaledDelta)
    {
        Update(unscaledDelta);
        EndFrame();
    }

    static void Run(List<Action> hooks)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Error($"Frame hook failed: {e}"); }
        }
    }

    internal static void ResetHooks()
    {
        fixedAccumulator = 0;
        EarlyUpdate.Clear(); PhysicsStep.Clear(); AfterUpdate.Clear(); BeforeDraw.Clear(); EndOfFrame.Clear();
    }
}
