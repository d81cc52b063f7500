using Engine.Core;

namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>What happened to an action or map, for <see cref="InputSystem.ActionChange"/>.</summary>
public enum InputActionChange
{
    ActionEnabled, ActionDisabled, ActionMapEnabled, ActionMapDisabled,
    ActionStarted, ActionPerformed, ActionCanceled,
}
#pragma warning restore CS1591

/// <summary>
/// The input system: the devices, the live action sets, and the one per-frame entry point.
/// Each frame the host feeds its devices (<see cref="MonoGameDevices.Poll"/>, or simulated
/// devices in tests and tools), then the frame loop calls <see cref="Update"/> before anything
/// else reads input.
/// </summary>
public static class InputSystem
{
    static readonly List<InputDevice> devices = new();
    static readonly List<InputActionMap> maps = new();
    static int nextDeviceId = 1;

    /// <summary>Devices plugged in now.</summary>
    public static IReadOnlyList<InputDevice> Devices => devices;
    /// <summary>Unscaled time of the last update, in seconds.</summary>
    public static double Time { get; private set; }
    /// <summary>Number of updates so far; "this frame" in the pressed/released queries means the last update.</summary>
    public static int FrameCount { get; private set; }
    /// <summary>Seconds between the last two updates.</summary>
    public static double DeltaTime { get; private set; }

    internal static int DevicesVersion { get; private set; }
    // The concrete list, so hot loops get List's struct enumerator instead of a boxed one.
    internal static List<InputDevice> DeviceList => devices;

    /// <summary>
    /// Raised for every enabling, disabling, start, perform and cancel of any action or map.
    /// The object is the <see cref="InputAction"/> or the <see cref="InputActionMap"/>; for a
    /// perform, the action's <see cref="InputAction.ActiveControl"/> tells the control and its device.
    /// </summary>
    public static event Action<object, InputActionChange>? ActionChange;
    /// <summary>Raised when a device is plugged in or unplugged.</summary>
    public static event Action<InputDevice, InputDeviceChange>? DeviceChange;

    /// <summary>Advances input by one frame: makes fed device state current, then runs every enabled action.</summary>
    public static void Update(double unscaledTime)
    {
        DeltaTime = FrameCount == 0 ? 0 : Math.Max(0, unscaledTime - Time);
        Time = unscaledTime;
        FrameCount++;
        for (int i = maps.Count - 1; i >= 0; i--) if (maps[i].IsDisposed) maps.RemoveAt(i);
        for (int i = 0; i < devices.Count; i++) devices[i].Commit();
        LegacyInput.Update(DeltaTime);
        // By index: callbacks may create or enable action sets while we walk them.
        for (int i = 0; i < maps.Count; i++)
            if (!maps[i].IsDisposed) maps[i].Update(unscaledTime);
    }

    /// <summary>Plugs a device in; its bindings are live from the next update. Adding it twice does nothing.</summary>
    public static T AddDevice<T>(T device) where T : InputDevice
    {
        if (device.Added) return device;
        device.DeviceId = nextDeviceId++;
        device.Added = true;
        devices.Add(device);
        switch (device)
        {
            case Keyboard k: Keyboard.Current = k; break;
            case Mouse m: Mouse.Current = m; break;
            case Gamepad g: Gamepad.Current = g; break;
            case Touchscreen t: Touchscreen.Current = t; break;
        }
        DevicesVersion++;
        RaiseDeviceChange(device, InputDeviceChange.Added);
        return device;
    }

    /// <summary>Unplugs a device; actions it was driving cancel at the next update.</summary>
    public static void RemoveDevice(InputDevice device)
    {
        if (!device.Added || !devices.Remove(device)) return;
        device.Added = false;
        device.ClearState();
        if (Keyboard.Current == device) Keyboard.Current = Last<Keyboard>();
        if (Mouse.Current == device) Mouse.Current = Last<Mouse>();
        if (Gamepad.Current == device) Gamepad.Current = Last<Gamepad>();
        if (Touchscreen.Current == device) Touchscreen.Current = Last<Touchscreen>();
        DevicesVersion++;
        RaiseDeviceChange(device, InputDeviceChange.Removed);
    }

    static T? Last<T>() where T : InputDevice
    {
        for (int i = devices.Count - 1; i >= 0; i--) if (devices[i] is T t) return t;
        return null;
    }

    /// <summary>Forgets every device, action set, subscriber, the pointer state and the named axes (tests start clean).</summary>
    public static void Reset()
    {
        ActionChange = null;
        DeviceChange = null;
        foreach (var m in maps) m.Dispose();
        maps.Clear();
        foreach (var d in devices) { d.Added = false; d.ClearState(); }
        devices.Clear();
        Keyboard.Current = null; Mouse.Current = null; Gamepad.Current = null; Touchscreen.Current = null;
        Time = 0; DeltaTime = 0; FrameCount = 0;
        nextDeviceId = 1;
        // The version only grows: something that noted the devices before the reset never looks current.
        DevicesVersion++;
        Cursor.Reset();
        LegacyInput.Reset();
    }

    internal static void Register(InputActionMap map) => maps.Add(map);

    internal static void NotifyActionChange(object actionOrMap, InputActionChange change)
    {
        var handler = ActionChange;
        if (handler == null) return;
        try { handler(actionOrMap, change); }
        catch (Exception e) { Log.Error($"Input action-change handler failed on {actionOrMap}: {e.Message}"); }
    }

    static void RaiseDeviceChange(InputDevice device, InputDeviceChange change)
    {
        var handler = DeviceChange;
        if (handler == null) return;
        try { handler(device, change); }
        catch (Exception e) { Log.Error($"Input device-change handler failed on {device}: {e.Message}"); }
    }
}
