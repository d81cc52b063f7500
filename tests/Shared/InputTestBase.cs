using Engine.Core;
using Engine.Input;

namespace TestSupport;

/// <summary>A clean input system with a simulated keyboard, mouse and pad plugged in, and a 60 Hz input clock.</summary>
public abstract class InputTestBase : IDisposable
{
    protected const double Frame = 1.0 / 60;
    protected double Now;
    protected readonly SimulatedKeyboard Keys;
    protected readonly SimulatedMouse Mouse;
    protected readonly SimulatedGamepad Pad;

    protected InputTestBase()
    {
        InputSystem.Reset();
        Log.Clear();
        Log.EchoToConsole = false;
        Keys = new SimulatedKeyboard();
        Mouse = new SimulatedMouse();
        Pad = new SimulatedGamepad();
        Step();
    }

    /// <summary>Runs one input frame.</summary>
    protected void Step() { Now += Frame; InputSystem.Update(Now); }

    /// <summary>Runs frames for the given number of seconds.</summary>
    protected void StepFor(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / Frame); i < n; i++) Step();
    }

    public virtual void Dispose()
    {
        InputSystem.Reset();
        Log.EchoToConsole = true;
    }
}
