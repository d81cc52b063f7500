namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>What happened to a device.</summary>
public enum InputDeviceChange { Added, Removed }
#pragma warning restore CS1591

/// <summary>
/// An input device: a set of controls over a block of float slots. A host (or a simulated device)
/// writes the next state; <see cref="InputSystem.Update"/> makes it current, so every reader in a
/// frame sees the same state and the one before it.
/// </summary>
public abstract class InputDevice
{
    readonly List<InputControl> controls = new();
    readonly List<InputControl> allControls = new();
    float[] current = Array.Empty<float>(), previous = Array.Empty<float>(), pending = Array.Empty<float>();
    int slotCount;

    /// <summary>Creates a device of the given layout ("Keyboard", "Gamepad", ...).</summary>
    protected InputDevice(string layout, string? name)
    {
        Layout = layout;
        Name = name ?? layout;
    }

    /// <summary>The layout name that "&lt;Layout&gt;" in binding paths matches.</summary>
    public string Layout { get; }
    /// <summary>A display name for the device.</summary>
    public string Name { get; }
    /// <summary>Number given when added to the input system; 0 while not added.</summary>
    public int DeviceId { get; internal set; }
    /// <summary>Whether the device is plugged in (added to the input system).</summary>
    public bool Added { get; internal set; }
    /// <summary>The top-level controls.</summary>
    public IReadOnlyList<InputControl> Controls => controls;
    /// <summary>Every control, parts included.</summary>
    public IReadOnlyList<InputControl> AllControls => allControls;
    internal List<InputControl> AllControlList => allControls;
    /// <summary>Whether a button of this device went down in the last update.</summary>
    public bool AnyButtonPressedThisFrame { get; private set; }

    /// <summary>Finds a control by a path relative to the device, such as "leftStick/up"; null when absent.</summary>
    public InputControl? this[string path] => InputControl.Find(controls, path);

    /// <summary>Whether "&lt;layout&gt;" in a path matches this device (a base layout such as "Pointer" matches too).</summary>
    public virtual bool IsLayout(string layout) => string.Equals(layout, Layout, StringComparison.OrdinalIgnoreCase);

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal int AllocateSlots(int n)
    {
        int s = slotCount;
        slotCount += n;
        return s;
    }

    /// <summary>Registers the controls built by the derived constructor and sizes the state; call once at its end.</summary>
    protected void FinishLayout(params InputControl[] topLevel)
    {
        foreach (var c in topLevel) { controls.Add(c); Collect(c); }
        current = new float[slotCount];
        previous = new float[slotCount];
        pending = new float[slotCount];
    }

    void Collect(InputControl c)
    {
        allControls.Add(c);
        foreach (var child in c.Children) Collect(child);
    }

    internal float ReadSlot(int slot, bool fromPrevious) => fromPrevious ? previous[slot] : current[slot];

    /// <summary>Writes the next value of a slot; it becomes current at the next update.</summary>
    protected void WriteSlot(int slot, float value) => pending[slot] = value;
    /// <summary>Adds to the next value of a slot (for per-frame deltas).</summary>
    protected void AccumulateSlot(int slot, float value) => pending[slot] += value;
    /// <summary>The value the slot will take at the next update.</summary>
    protected float PendingSlot(int slot) => pending[slot];

    internal void Commit()
    {
        Array.Copy(current, previous, slotCount);
        Array.Copy(pending, current, slotCount);
        OnCommitted();
        bool any = false;
        foreach (var c in allControls)
            if (c is ButtonControl && c.Parent is not StickControl && c.WasPressedThisFrame) { any = true; break; }
        AnyButtonPressedThisFrame = any;
    }

    /// <summary>Called after the next state became current: reset per-frame deltas here.</summary>
    protected virtual void OnCommitted() { }

    /// <summary>Clears the current, previous and next state.</summary>
    internal void ClearState()
    {
        Array.Clear(current); Array.Clear(previous); Array.Clear(pending);
        OnCleared();
    }

    /// <summary>Called when the device's state is cleared (unplugged): forget any state kept outside the slots.</summary>
    protected virtual void OnCleared() { }
}
