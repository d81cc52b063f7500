using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A clean input system with a keyboard, mouse and pad plugged in, and a frame clock.</summary>
public abstract class InputFixture : IDisposable
{
    protected const double Frame = 1.0 / 60;
    protected double Now;
    protected readonly SimulatedKeyboard Keys;
    protected readonly SimulatedMouse Mouse;
    protected readonly SimulatedGamepad Pad;

    protected InputFixture()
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
        int n = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < n; i++) Step();
    }

    protected static InputActionAsset Load(string json)
    {
        var asset = InputActionAsset.FromJson(json, "test.json");
        Assert.True(asset.ErrorCount == 0, string.Join("\n", Log.Entries));
        return asset;
    }

    /// <summary>One map "M" with the given actions and bindings (JSON array bodies).</summary>
    protected static InputActionAsset OneMap(string actions, string bindings) =>
        Load($$"""{ "name": "T", "maps": [ { "name": "M", "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] } ] }""");

    /// <summary>Records every notification of an action as "Phase:Interaction".</summary>
    protected static List<string> Record(InputAction action)
    {
        var log = new List<string>();
        void Add(InputAction.CallbackContext c) => log.Add(c.Phase + (c.Interaction != null ? ":" + c.Interaction.Name : ""));
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        return log;
    }

    public virtual void Dispose()
    {
        InputSystem.Reset();
        Log.EchoToConsole = true;
    }
}
