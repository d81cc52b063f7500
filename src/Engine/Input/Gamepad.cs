using System.Numerics;

namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Game-pad buttons as flags; face buttons by position (south is A on most pads).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0, East = 1 << 1, West = 1 << 2, North = 1 << 3,
    LeftShoulder = 1 << 4, RightShoulder = 1 << 5, Start = 1 << 6, Select = 1 << 7,
    LeftStick = 1 << 8, RightStick = 1 << 9,
    DpadUp = 1 << 10, DpadDown = 1 << 11, DpadLeft = 1 << 12, DpadRight = 1 << 13,
}
#pragma warning restore CS1591

/// <summary>One reading of a game pad. Stick y is positive upwards.</summary>
public struct GamepadState
{
    /// <summary>Left stick, each axis -1..1.</summary>
    public Vector2 LeftStick;
    /// <summary>Right stick, each axis -1..1.</summary>
    public Vector2 RightStick;
    /// <summary>Left trigger, 0..1.</summary>
    public float LeftTrigger;
    /// <summary>Right trigger, 0..1.</summary>
    public float RightTrigger;
    /// <summary>Buttons held.</summary>
    public GamepadButtons Buttons;
}

/// <summary>A game pad: two sticks, two triggers, face and shoulder buttons, d-pad, start and select.</summary>
public class Gamepad : InputDevice
{
    readonly (ButtonControl control, GamepadButtons bit)[] buttons;

    /// <summary>Creates a game pad for a player slot (not yet added to the input system).</summary>
    public Gamepad(int index = 0, string? name = null) : base("Gamepad", name ?? "Gamepad" + index)
    {
        Index = index;
        LeftStick = new StickControl(this, "leftStick");
        RightStick = new StickControl(this, "rightStick");
        LeftTrigger = new ButtonControl(this, "leftTrigger");
        RightTrigger = new ButtonControl(this, "rightTrigger");
        ButtonSouth = new ButtonControl(this, "buttonSouth");
        ButtonEast = new ButtonControl(this, "buttonEast");
        ButtonWest = new ButtonControl(this, "buttonWest");
        ButtonNorth = new ButtonControl(this, "buttonNorth");
        LeftShoulder = new ButtonControl(this, "leftShoulder");
        RightShoulder = new ButtonControl(this, "rightShoulder");
        StartButton = new ButtonControl(this, "start");
        SelectButton = new ButtonControl(this, "select");
        LeftStickButton = new ButtonControl(this, "leftStickPress");
        RightStickButton = new ButtonControl(this, "rightStickPress");
        Dpad = new DpadControl(this, "dpad");
        ButtonSouth.SetUsages("Submit", "PrimaryAction");
        ButtonEast.SetUsages("Cancel", "Back");
        StartButton.SetUsages("Menu");
        buttons = new[]
        {
            (ButtonSouth, GamepadButtons.South), (ButtonEast, GamepadButtons.East), (ButtonWest, GamepadButtons.West),
            (ButtonNorth, GamepadButtons.North), (LeftShoulder, GamepadButtons.LeftShoulder), (RightShoulder, GamepadButtons.RightShoulder),
            (StartButton, GamepadButtons.Start), (SelectButton, GamepadButtons.Select), (LeftStickButton, GamepadButtons.LeftStick),
            (RightStickButton, GamepadButtons.RightStick), (Dpad.Up, GamepadButtons.DpadUp), (Dpad.Down, GamepadButtons.DpadDown),
            (Dpad.Left, GamepadButtons.DpadLeft), (Dpad.Right, GamepadButtons.DpadRight),
        };
        FinishLayout(LeftStick, RightStick, LeftTrigger, RightTrigger, ButtonSouth, ButtonEast, ButtonWest, ButtonNorth,
            LeftShoulder, RightShoulder, StartButton, SelectButton, LeftStickButton, RightStickButton, Dpad);
    }

    /// <summary>The most recently added game pad, or null.</summary>
    public static Gamepad? Current { get; internal set; }

    /// <summary>The player slot this pad was made for.</summary>
    public int Index { get; }
    /// <summary>Left stick.</summary>
    public StickControl LeftStick { get; }
    /// <summary>Right stick.</summary>
    public StickControl RightStick { get; }
    /// <summary>Left trigger, 0..1.</summary>
    public ButtonControl LeftTrigger { get; }
    /// <summary>Right trigger, 0..1.</summary>
    public ButtonControl RightTrigger { get; }
    /// <summary>Bottom face button.</summary>
    public ButtonControl ButtonSouth { get; }
    /// <summary>Right face button.</summary>
    public ButtonControl ButtonEast { get; }
    /// <summary>Left face button.</summary>
    public ButtonControl ButtonWest { get; }
    /// <summary>Top face button.</summary>
    public ButtonControl ButtonNorth { get; }
    /// <summary>Left shoulder button.</summary>
    public ButtonControl LeftShoulder { get; }
    /// <summary>Right shoulder button.</summary>
    public ButtonControl RightShoulder { get; }
    /// <summary>Start button.</summary>
    public ButtonControl StartButton { get; }
    /// <summary>Select (back, view) button.</summary>
    public ButtonControl SelectButton { get; }
    /// <summary>Left stick pressed in.</summary>
    public ButtonControl LeftStickButton { get; }
    /// <summary>Right stick pressed in.</summary>
    public ButtonControl RightStickButton { get; }
    /// <summary>Direction pad.</summary>
    public DpadControl Dpad { get; }

    /// <summary>Takes the state the pad has from the next update on.</summary>
    public void Feed(in GamepadState state)
    {
        WriteSlot(LeftStick.Slot, state.LeftStick.X); WriteSlot(LeftStick.Slot + 1, state.LeftStick.Y);
        WriteSlot(RightStick.Slot, state.RightStick.X); WriteSlot(RightStick.Slot + 1, state.RightStick.Y);
        WriteSlot(LeftTrigger.Slot, state.LeftTrigger);
        WriteSlot(RightTrigger.Slot, state.RightTrigger);
        foreach (var (control, bit) in buttons) WriteSlot(control.Slot, (state.Buttons & bit) != 0 ? 1 : 0);
    }
}
