using System.Numerics;

namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>The shape of the value a control yields.</summary>
public enum ControlKind { Button, Axis, Vector2, Vector3, Quaternion }
#pragma warning restore CS1591

/// <summary>One readable part of a device: a key, a button, a stick, a position.</summary>
public abstract class InputControl
{
    readonly List<InputControl> children = new();
    string[] usages = Array.Empty<string>();

    /// <summary>Creates a control on a device, under an optional parent control.</summary>
    protected InputControl(InputDevice device, string name, InputControl? parent)
    {
        Device = device;
        Name = name;
        Parent = parent;
        Path = (parent != null ? parent.Path : "/" + device.Layout) + "/" + name;
        parent?.children.Add(this);
    }

    /// <summary>The control's name within its parent, as used in binding paths.</summary>
    public string Name { get; }
    /// <summary>The full path, e.g. "/Gamepad/leftStick/up".</summary>
    public string Path { get; }
    /// <summary>The device the control belongs to.</summary>
    public InputDevice Device { get; }
    /// <summary>The control this one is part of, or null for a top-level control.</summary>
    public InputControl? Parent { get; }
    /// <summary>Controls that are parts of this one (a stick's directions, a vector's x and y).</summary>
    public IReadOnlyList<InputControl> Children => children;
    /// <summary>Usages such as "Submit" or "Cancel" that "{Usage}" path segments match.</summary>
    public IReadOnlyList<string> Usages => usages;
    /// <summary>The shape of this control's value.</summary>
    public abstract ControlKind Kind { get; }
    /// <summary>True for buttons and keys (including stick directions and triggers).</summary>
    public bool IsButton => Kind == ControlKind.Button;
    /// <summary>Actuation at or above which the control counts as pressed.</summary>
    public virtual float PressPoint => InputValue.DefaultPressPoint;

    internal void SetUsages(params string[] u) => usages = u;
    internal bool HasUsage(string usage)
    {
        foreach (var u in usages) if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Reads the raw value this frame (or last frame) packed in a Vector4.</summary>
    internal abstract Vector4 ReadRaw(bool previous);

    internal InputValue Read(bool previous) => new(ReadRaw(previous), Kind);

    /// <summary>The value as a float (a vector's length).</summary>
    public float ReadFloat() => Read(false).AsFloat();
    /// <summary>The value as a 2D vector (a float becomes (v, 0)).</summary>
    public Vector2 ReadVector2() => Read(false).AsVector2();
    /// <summary>How far the control is actuated: a button's value, an axis' absolute value, a vector's length.</summary>
    public float Magnitude => Read(false).Magnitude;
    /// <summary>Whether the control is at or past its press point this frame.</summary>
    public bool IsPressed => Read(false).Magnitude >= PressPoint;
    /// <summary>Whether the control reached its press point in this frame.</summary>
    public bool WasPressedThisFrame => IsPressed && Read(true).Magnitude < PressPoint;
    /// <summary>Whether the control dropped below its press point in this frame.</summary>
    public bool WasReleasedThisFrame => !IsPressed && Read(true).Magnitude >= PressPoint;

    /// <summary>Finds a descendant by a relative path such as "leftStick/up"; null when absent.</summary>
    public InputControl? this[string relativePath] => Find(children, relativePath);

    internal static InputControl? Find(IReadOnlyList<InputControl> list, string relativePath)
    {
        int slash = relativePath.IndexOf('/');
        var head = slash < 0 ? relativePath : relativePath[..slash];
        foreach (var c in list)
            if (string.Equals(c.Name, head, StringComparison.OrdinalIgnoreCase))
                return slash < 0 ? c : Find(c.children, relativePath[(slash + 1)..]);
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Path;
}

/// <summary>A key or button; analog for triggers (0..1).</summary>
public class ButtonControl : InputControl
{
    readonly int slot;
    internal ButtonControl(InputDevice device, string name, InputControl? parent = null, bool stored = true) : base(device, name, parent)
        => slot = stored ? device.AllocateSlots(1) : -1;
    /// <inheritdoc/>
    public override ControlKind Kind => ControlKind.Button;
    internal override Vector4 ReadRaw(bool previous) => new(Device.ReadSlot(slot, previous), 0, 0, 0);
    internal int Slot => slot;
}

/// <summary>One signed axis (a stick's x or y).</summary>
public class AxisControl : InputControl
{
    readonly int slot;
    internal AxisControl(InputDevice device, string name, InputControl? parent = null, bool stored = true) : base(device, name, parent)
        => slot = stored ? device.AllocateSlots(1) : -1;
    /// <inheritdoc/>
    public override ControlKind Kind => ControlKind.Axis;
    internal override Vector4 ReadRaw(bool previous) => new(Device.ReadSlot(slot, previous), 0, 0, 0);
    internal int Slot => slot;
}

/// <summary>A 2D vector (stick, position, delta, scroll), with x and y parts.</summary>
public class Vector2Control : InputControl
{
    readonly int slot;
    internal Vector2Control(InputDevice device, string name, InputControl? parent = null, bool stored = true) : base(device, name, parent)
    {
        slot = stored ? device.AllocateSlots(2) : -1;
        _ = new ComponentControl(this, "x", 0);
        _ = new ComponentControl(this, "y", 1);
    }
    /// <inheritdoc/>
    public override ControlKind Kind => ControlKind.Vector2;
    internal int Slot => slot;
    internal override Vector4 ReadRaw(bool previous) => new(Device.ReadSlot(slot, previous), Device.ReadSlot(slot + 1, previous), 0, 0);
}

/// <summary>A stick: a 2D vector with up, down, left and right as button-like parts (0..1).</summary>
public sealed class StickControl : Vector2Control
{
    internal StickControl(InputDevice device, string name) : base(device, name)
    {
        Up = new DirectionControl(this, "up", 1, 1);
        Down = new DirectionControl(this, "down", 1, -1);
        Left = new DirectionControl(this, "left", 0, -1);
        Right = new DirectionControl(this, "right", 0, 1);
    }
    /// <summary>Pushed up, 0..1.</summary>
    public ButtonControl Up { get; }
    /// <summary>Pushed down, 0..1.</summary>
    public ButtonControl Down { get; }
    /// <summary>Pushed left, 0..1.</summary>
    public ButtonControl Left { get; }
    /// <summary>Pushed right, 0..1.</summary>
    public ButtonControl Right { get; }
}

/// <summary>A direction pad: four buttons read together as a normalised 2D vector.</summary>
public sealed class DpadControl : Vector2Control
{
    internal DpadControl(InputDevice device, string name) : base(device, name, null, stored: false)
    {
        Up = new ButtonControl(device, "up", this);
        Down = new ButtonControl(device, "down", this);
        Left = new ButtonControl(device, "left", this);
        Right = new ButtonControl(device, "right", this);
    }
    /// <summary>The up button.</summary>
    public ButtonControl Up { get; }
    /// <summary>The down button.</summary>
    public ButtonControl Down { get; }
    /// <summary>The left button.</summary>
    public ButtonControl Left { get; }
    /// <summary>The right button.</summary>
    public ButtonControl Right { get; }

    internal override Vector4 ReadRaw(bool previous)
    {
        var v = new Vector2(Device.ReadSlot(Right.Slot, previous) - Device.ReadSlot(Left.Slot, previous),
                            Device.ReadSlot(Up.Slot, previous) - Device.ReadSlot(Down.Slot, previous));
        if (v.X != 0 && v.Y != 0) v = Vector2.Normalize(v);
        return new Vector4(v, 0, 0);
    }
}

/// <summary>One signed component of a vector control.</summary>
sealed class ComponentControl : AxisControl
{
    readonly InputControl vector;
    readonly int component;
    internal ComponentControl(InputControl vector, string name, int component) : base(vector.Device, name, vector, stored: false)
    {
        this.vector = vector;
        this.component = component;
    }
    internal override Vector4 ReadRaw(bool previous)
    {
        var v = vector.ReadRaw(previous);
        return new Vector4(component == 0 ? v.X : v.Y, 0, 0, 0);
    }
}

/// <summary>One direction of a stick, clamped to 0..1 so it reads like a button.</summary>
sealed class DirectionControl : ButtonControl
{
    readonly InputControl vector;
    readonly int component;
    readonly float sign;
    internal DirectionControl(InputControl vector, string name, int component, float sign) : base(vector.Device, name, vector, stored: false)
    {
        this.vector = vector;
        this.component = component;
        this.sign = sign;
    }
    internal override Vector4 ReadRaw(bool previous)
    {
        var v = vector.ReadRaw(previous);
        return new Vector4(Math.Clamp((component == 0 ? v.X : v.Y) * sign, 0f, 1f), 0, 0, 0);
    }
}
