using System.Numerics;

namespace Engine.Input;

/// <summary>One reading of a joystick that is not a game pad.</summary>
public struct JoystickState
{
    /// <summary>The stick, each axis -1..1, y up.</summary>
    public Vector2 Stick;
    /// <summary>Hat switch as a vector (-1, 0 or 1 per axis).</summary>
    public Vector2 Hat;
    /// <summary>Buttons held: bit 0 is the trigger, bit n is "button" + (n + 1).</summary>
    public uint Buttons;
}

/// <summary>A joystick: stick, hat, trigger and buttons "button2".."button8".</summary>
public class Joystick : InputDevice
{
    /// <summary>Buttons besides the trigger.</summary>
    public const int ExtraButtons = 7;
    readonly ButtonControl[] buttons = new ButtonControl[ExtraButtons + 1];

    /// <summary>Creates a joystick (not yet added to the input system).</summary>
    public Joystick(string? name = null) : base("Joystick", name)
    {
        Stick = new StickControl(this, "stick");
        Hat = new DpadControl(this, "hat");
        var top = new InputControl[ExtraButtons + 3];
        top[0] = Stick; top[1] = Hat;
        top[2] = buttons[0] = Trigger = new ButtonControl(this, "trigger");
        for (int i = 1; i <= ExtraButtons; i++) top[i + 2] = buttons[i] = new ButtonControl(this, "button" + (i + 1));
        Trigger.SetUsages("PrimaryTrigger");
        FinishLayout(top);
    }

    /// <summary>The stick.</summary>
    public StickControl Stick { get; }
    /// <summary>The hat switch.</summary>
    public DpadControl Hat { get; }
    /// <summary>The trigger (button 1).</summary>
    public ButtonControl Trigger { get; }
    /// <summary>A button by number, 1 being the trigger.</summary>
    public ButtonControl Button(int number) => buttons[Math.Clamp(number, 1, ExtraButtons + 1) - 1];

    /// <summary>Takes the state the joystick has from the next update on.</summary>
    public void Feed(in JoystickState state)
    {
        WriteSlot(Stick.Slot, state.Stick.X); WriteSlot(Stick.Slot + 1, state.Stick.Y);
        WriteSlot(Hat.Up.Slot, state.Hat.Y > 0 ? 1 : 0); WriteSlot(Hat.Down.Slot, state.Hat.Y < 0 ? 1 : 0);
        WriteSlot(Hat.Left.Slot, state.Hat.X < 0 ? 1 : 0); WriteSlot(Hat.Right.Slot, state.Hat.X > 0 ? 1 : 0);
        for (int i = 0; i < buttons.Length; i++) WriteSlot(buttons[i].Slot, (state.Buttons & (1u << i)) != 0 ? 1 : 0);
    }
}
