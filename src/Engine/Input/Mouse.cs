using System.Numerics;

namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Mouse buttons as flags.</summary>
[Flags]
public enum MouseButtons { None = 0, Left = 1, Right = 2, Middle = 4, Back = 8, Forward = 16 }
#pragma warning restore CS1591

/// <summary>One reading of a mouse.</summary>
public struct MouseState
{
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last reading, in pixels.</summary>
    public Vector2 Delta;
    /// <summary>Wheel movement since the last reading (y: one notch is 120, as platforms report it).</summary>
    public Vector2 Scroll;
    /// <summary>Buttons held.</summary>
    public MouseButtons Buttons;
}

/// <summary>A mouse: position, delta, scroll and five buttons.</summary>
public class Mouse : InputDevice
{
    /// <summary>Creates a mouse (not yet added to the input system).</summary>
    public Mouse(string? name = null) : base("Mouse", name)
    {
        Position = new Vector2Control(this, "position");
        Delta = new Vector2Control(this, "delta");
        Scroll = new Vector2Control(this, "scroll");
        LeftButton = new ButtonControl(this, "leftButton");
        RightButton = new ButtonControl(this, "rightButton");
        MiddleButton = new ButtonControl(this, "middleButton");
        BackButton = new ButtonControl(this, "backButton");
        ForwardButton = new ButtonControl(this, "forwardButton");
        LeftButton.SetUsages("PrimaryAction");
        FinishLayout(Position, Delta, Scroll, LeftButton, RightButton, MiddleButton, BackButton, ForwardButton);
    }

    /// <summary>The most recently added mouse, or null.</summary>
    public static Mouse? Current { get; internal set; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2Control Position { get; }
    /// <summary>Movement during the last frame.</summary>
    public Vector2Control Delta { get; }
    /// <summary>Wheel movement during the last frame.</summary>
    public Vector2Control Scroll { get; }
    /// <summary>Left button.</summary>
    public ButtonControl LeftButton { get; }
    /// <summary>Right button.</summary>
    public ButtonControl RightButton { get; }
    /// <summary>Middle button (wheel press).</summary>
    public ButtonControl MiddleButton { get; }
    /// <summary>Back side button.</summary>
    public ButtonControl BackButton { get; }
    /// <summary>Forward side button.</summary>
    public ButtonControl ForwardButton { get; }

    /// <inheritdoc/>
    public override bool IsLayout(string layout) => base.IsLayout(layout) || string.Equals(layout, "Pointer", StringComparison.OrdinalIgnoreCase);

    MouseButtons held, downSinceUpdate;

    /// <summary>
    /// Takes a reading; deltas and scroll add up until the next update. A button that went down since the last update
    /// shows down at it even if it is up again (a click shorter than a frame), and up at the one after.
    /// </summary>
    public void Feed(in MouseState state)
    {
        held = state.Buttons;
        downSinceUpdate |= state.Buttons;
        WriteSlot(Position.Slot, state.Position.X);
        WriteSlot(Position.Slot + 1, state.Position.Y);
        AccumulateSlot(Delta.Slot, state.Delta.X);
        AccumulateSlot(Delta.Slot + 1, state.Delta.Y);
        AccumulateSlot(Scroll.Slot, state.Scroll.X);
        AccumulateSlot(Scroll.Slot + 1, state.Scroll.Y);
        WriteButtons(held | downSinceUpdate);
    }

    void WriteButtons(MouseButtons buttons)
    {
        WriteSlot(LeftButton.Slot, (buttons & MouseButtons.Left) != 0 ? 1 : 0);
        WriteSlot(RightButton.Slot, (buttons & MouseButtons.Right) != 0 ? 1 : 0);
        WriteSlot(MiddleButton.Slot, (buttons & MouseButtons.Middle) != 0 ? 1 : 0);
        WriteSlot(BackButton.Slot, (buttons & MouseButtons.Back) != 0 ? 1 : 0);
        WriteSlot(ForwardButton.Slot, (buttons & MouseButtons.Forward) != 0 ? 1 : 0);
    }

    /// <inheritdoc/>
    protected override void OnCommitted()
    {
        WriteSlot(Delta.Slot, 0); WriteSlot(Delta.Slot + 1, 0);
        WriteSlot(Scroll.Slot, 0); WriteSlot(Scroll.Slot + 1, 0);
        if (downSinceUpdate == MouseButtons.None) return;
        downSinceUpdate = MouseButtons.None;
        WriteButtons(held);
    }
}
