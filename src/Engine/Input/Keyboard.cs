namespace Engine.Input;

/// <summary>Which keys are down: one bit per <see cref="Key"/>.</summary>
public struct KeyboardState
{
    ulong k0, k1;

    /// <summary>Whether the key is down.</summary>
    public readonly bool IsDown(Key key)
    {
        int i = (int)key;
        if (i <= 0 || i >= (int)Key.Count) return false;
        return ((i < 64 ? k0 >> i : k1 >> (i - 64)) & 1) != 0;
    }

    /// <summary>Sets the key down or up.</summary>
    public void Set(Key key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= (int)Key.Count) return;
        if (i < 64) k0 = down ? k0 | (1UL << i) : k0 & ~(1UL << i);
        else k1 = down ? k1 | (1UL << (i - 64)) : k1 & ~(1UL << (i - 64));
    }

    /// <summary>Whether any key is down.</summary>
    public readonly bool AnyDown => (k0 | k1) != 0;

    /// <summary>Puts down every key that is down in <paramref name="other"/>.</summary>
    public void Add(in KeyboardState other) { k0 |= other.k0; k1 |= other.k1; }

    /// <summary>The keys down in either.</summary>
    public readonly KeyboardState Or(in KeyboardState other) { var s = this; s.Add(other); return s; }
}

/// <summary>A keyboard: one button control per key, named as in "&lt;Keyboard&gt;/space".</summary>
public class Keyboard : InputDevice
{
    readonly ButtonControl[] keys = new ButtonControl[(int)Key.Count];

    /// <summary>Creates a keyboard (not yet added to the input system).</summary>
    public Keyboard(string? name = null) : base("Keyboard", name)
    {
        var top = new InputControl[(int)Key.Count - 1];
        for (int i = 1; i < (int)Key.Count; i++)
            top[i - 1] = keys[i] = new ButtonControl(this, KeyNames.ControlName((Key)i));
        keys[(int)Key.Enter].SetUsages("Submit");
        keys[(int)Key.Escape].SetUsages("Cancel", "Back");
        FinishLayout(top);
    }

    /// <summary>The most recently added keyboard, or null.</summary>
    public static Keyboard? Current { get; internal set; }

    /// <summary>The control of a key.</summary>
    public ButtonControl this[Key key] => keys[(int)key];

    /// <summary>Whether the key is down this frame.</summary>
    public bool IsDown(Key key) => key > Key.None && key < Key.Count && keys[(int)key].IsPressed;
    /// <summary>Whether the key went down this frame.</summary>
    public bool WasPressedThisFrame(Key key) => key > Key.None && key < Key.Count && keys[(int)key].WasPressedThisFrame;
    /// <summary>Whether the key went up this frame.</summary>
    public bool WasReleasedThisFrame(Key key) => key > Key.None && key < Key.Count && keys[(int)key].WasReleasedThisFrame;

    KeyboardState held, downSinceUpdate;

    /// <summary>
    /// Takes the state the keyboard has from the next update on. A key that went down since the last update shows
    /// down at it even if it is up again (a tap shorter than a frame), and up at the one after.
    /// </summary>
    public void Feed(in KeyboardState state)
    {
        held = state;
        downSinceUpdate.Add(state);
        Write(held.Or(downSinceUpdate));
    }

    void Write(in KeyboardState state)
    {
        for (int i = 1; i < (int)Key.Count; i++) WriteSlot(keys[i].Slot, state.IsDown((Key)i) ? 1f : 0f);
    }

    /// <inheritdoc/>
    protected override void OnCommitted()
    {
        if (!downSinceUpdate.AnyDown) return;
        downSinceUpdate = default;
        Write(held);
    }
}
