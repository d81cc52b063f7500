/*
 * Gives the animation tests a newly booted engine and helpers that drive its loop by hand. xUnit
 * constructs the class anew for each test, so the boot and the emptied log precede every one.
 */
using Engine.Core;
using Engine.Hosts;

namespace Engine.Tests.Animation;

/// <summary>A fresh world without start-up hooks (the sample scene from game.json loads), stepped by hand.</summary>
public abstract class AnimationWorld
{
    protected const float Frame = 1f / 60f;

    protected AnimationWorld()
    {
        Log.EchoToConsole = false;
        Boot.Start(new BootOptions { RunStartupHooks = false });
        Log.Clear();
    }

    protected static void Step(int frames = 1, float frameTime = Frame)
    {
        for (int i = 0; i < frames; i++) GameLoop.Frame(frameTime);
    }

    /// <summary>
    /// Rounds to whole frames: 0.4 s at 1/60 s is 24.
    /// </summary>
    protected static void StepSeconds(float seconds, float frameTime = Frame) => Step((int)MathF.Round(seconds / frameTime), frameTime);

    protected static int Count(LogLevel level, string text) => Log.Entries.Count(e => e.Level == level && e.Message.Contains(text));
}
