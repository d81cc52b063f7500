using Engine.Core;
using Engine.Input;

namespace Game.Tests.input;

/// <summary>A clean input system with simulated keyboard, mouse and pad, and a 60 Hz clock.</summary>
public abstract class ControlsFixture : IDisposable
{
    protected const double Frame = 1.0 / 60;
    double now;
    protected readonly SimulatedKeyboard Keys;
    protected readonly SimulatedMouse Mouse;
    protected readonly SimulatedGamepad Pad;

    protected ControlsFixture()
    {
        InputSystem.Reset();
        Log.Clear();
        Log.EchoToConsole = false;
        Keys = new SimulatedKeyboard();
        Mouse = new SimulatedMouse();
        Pad = new SimulatedGamepad();
        Step();
    }

    protected void Step() { now += Frame; InputSystem.Update(now); }

    protected void StepFor(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / Frame); i < n; i++) Step();
    }

    public virtual void Dispose()
    {
        InputSystem.Reset();
        Vantor.InputContent.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        Log.EchoToConsole = true;
    }
}
