using System.Numerics;

namespace Engine.Input;

/// <summary>One finger on a touch screen.</summary>
public struct TouchState
{
    /// <summary>An id that stays the same while the finger is down.</summary>
    public int TouchId;
    /// <summary>Position in window pixels.</summary>
    public Vector2 Position;
    /// <summary>Whether the finger is on the screen.</summary>
    public bool Pressed;
}

/// <summary>One touch slot: its position, with press, delta and id as parts.</summary>
public sealed class TouchControl : Vector2Control
{
    internal TouchControl(InputDevice device, string name) : base(device, name)
    {
        Press = new ButtonControl(device, "press", this);
        Delta = new Vector2Control(device, "delta", this);
        TouchId = new AxisControl(device, "touchId", this);
        Position = new PositionAlias(this);
    }
    /// <summary>Whether the finger is down.</summary>
    public ButtonControl Press { get; }
    /// <summary>Position in window pixels (the same value as the touch itself).</summary>
    public Vector2Control Position { get; }
    /// <summary>Movement during the last frame.</summary>
    public Vector2Control Delta { get; }
    /// <summary>The finger's id.</summary>
    public AxisControl TouchId { get; }

    sealed class PositionAlias : Vector2Control
    {
        readonly TouchControl touch;
        public PositionAlias(TouchControl touch) : base(touch.Device, "position", touch, stored: false) => this.touch = touch;
        internal override Vector4 ReadRaw(bool previous) => touch.ReadRaw(previous);
    }
}

/// <summary>A touch screen with ten touch slots ("touch0".."touch9") and the primary touch's position and press.</summary>
public class Touchscreen : InputDevice
{
    /// <summary>How many fingers are tracked.</summary>
    public const int MaxTouches = 10;
    readonly TouchControl[] touches = new TouchControl[MaxTouches];

    /// <summary>Creates a touch screen (not yet added to the input system).</summary>
    public Touchscreen(string? name = null) : base("Touchscreen", name)
    {
        var top = new InputControl[MaxTouches + 2];
        for (int i = 0; i < MaxTouches; i++) top[i] = touches[i] = new TouchControl(this, "touch" + i);
        top[MaxTouches] = Position = new Vector2Control(this, "position");
        top[MaxTouches + 1] = Press = new ButtonControl(this, "press");
        FinishLayout(top);
    }

    /// <summary>The most recently added touch screen, or null.</summary>
    public static Touchscreen? Current { get; internal set; }

    /// <summary>The touch slots.</summary>
    public IReadOnlyList<TouchControl> Touches => touches;
    /// <summary>Position of the first finger down (kept after it lifts).</summary>
    public Vector2Control Position { get; }
    /// <summary>Whether any finger is down.</summary>
    public ButtonControl Press { get; }

    /// <inheritdoc/>
    public override bool IsLayout(string layout) => base.IsLayout(layout) || string.Equals(layout, "Pointer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Takes the fingers down now, one slot each in order; slots past the span lift.</summary>
    public void Feed(ReadOnlySpan<TouchState> fingers)
    {
        bool anyDown = false;
        for (int i = 0; i < MaxTouches; i++)
        {
            var t = touches[i];
            var f = i < fingers.Length ? fingers[i] : default;
            if (f.Pressed)
            {
                bool wasDown = PendingSlot(t.Press.Slot) > 0;
                if (wasDown)
                {
                    AccumulateSlot(t.Delta.Slot, f.Position.X - PendingSlot(t.Slot));
                    AccumulateSlot(t.Delta.Slot + 1, f.Position.Y - PendingSlot(t.Slot + 1));
                }
                WriteSlot(t.Slot, f.Position.X);
                WriteSlot(t.Slot + 1, f.Position.Y);
                WriteSlot(t.TouchId.Slot, f.TouchId);
                if (!anyDown)
                {
                    WriteSlot(Position.Slot, f.Position.X);
                    WriteSlot(Position.Slot + 1, f.Position.Y);
                }
                anyDown = true;
            }
            WriteSlot(t.Press.Slot, f.Pressed ? 1 : 0);
        }
        WriteSlot(Press.Slot, anyDown ? 1 : 0);
    }

    /// <inheritdoc/>
    protected override void OnCommitted()
    {
        foreach (var t in touches) { WriteSlot(t.Delta.Slot, 0); WriteSlot(t.Delta.Slot + 1, 0); }
    }
}
