using System.Numerics;

namespace Engine.Input;

// Devices that tests and tools drive by hand. They go through the same Feed path as real
// hardware, so what a test sees is what a player would get. Changes show from the next update.

/// <summary>A keyboard driven by calls: press, hold (press and leave), release.</summary>
public sealed class SimulatedKeyboard : Keyboard
{
    KeyboardState state;

    /// <summary>Creates the keyboard and, unless told otherwise, plugs it in.</summary>
    public SimulatedKeyboard(bool plug = true) : base("Simulated keyboard") { if (plug) Plug(); }

    /// <summary>Puts the key down (it stays held until released).</summary>
    public void Press(Key key) { state.Set(key, true); Feed(state); }
    /// <summary>Puts several keys down at once.</summary>
    public void Press(params Key[] keys) { foreach (var k in keys) state.Set(k, true); Feed(state); }
    /// <summary>Lets the key go.</summary>
    public void Release(Key key) { state.Set(key, false); Feed(state); }
    /// <summary>Lets every key go.</summary>
    public void ReleaseAll() { state = default; Feed(state); }
    /// <summary>Plugs the keyboard in.</summary>
    public void Plug() => InputSystem.AddDevice(this);
    /// <summary>Unplugs the keyboard.</summary>
    public void Unplug() { state = default; InputSystem.RemoveDevice(this); }
}

/// <summary>A mouse driven by calls: move, press, release, scroll.</summary>
public sealed class SimulatedMouse : Mouse
{
    MouseState state;

    /// <summary>Creates the mouse and, unless told otherwise, plugs it in.</summary>
    public SimulatedMouse(bool plug = true) : base("Simulated mouse") { if (plug) Plug(); }

    /// <summary>Moves the pointer to a window position (the move counts as delta).</summary>
    public void MoveTo(Vector2 position)
    {
        state.Delta = position - state.Position;
        state.Position = position;
        Send();
    }
    /// <summary>Moves the pointer by an amount.</summary>
    public void MoveBy(Vector2 delta) => MoveTo(state.Position + delta);
    /// <summary>Puts a button down.</summary>
    public void Press(MouseButtons button = MouseButtons.Left) { state.Buttons |= button; Send(); }
    /// <summary>Lets a button go.</summary>
    public void Release(MouseButtons button = MouseButtons.Left) { state.Buttons &= ~button; Send(); }
    /// <summary>Turns the wheel (y: 120 a notch).</summary>
    public void ScrollBy(Vector2 amount) { state.Scroll = amount; Send(); }
    /// <summary>Plugs the mouse in.</summary>
    public void Plug() => InputSystem.AddDevice(this);
    /// <summary>Unplugs the mouse.</summary>
    public void Unplug() { state = default; InputSystem.RemoveDevice(this); }

    void Send()
    {
        Feed(state);
        state.Delta = default;
        state.Scroll = default;
    }
}

/// <summary>A game pad driven by calls: buttons, sticks and triggers.</summary>
public sealed class SimulatedGamepad : Gamepad
{
    GamepadState state;

    /// <summary>Creates the pad and, unless told otherwise, plugs it in.</summary>
    public SimulatedGamepad(int index = 0, bool plug = true) : base(index, "Simulated gamepad " + index) { if (plug) Plug(); }

    /// <summary>Puts buttons down.</summary>
    public void Press(GamepadButtons buttons) { state.Buttons |= buttons; Feed(state); }
    /// <summary>Lets buttons go.</summary>
    public void Release(GamepadButtons buttons) { state.Buttons &= ~buttons; Feed(state); }
    /// <summary>Holds the left stick at a position (each axis -1..1, y up).</summary>
    public void MoveLeftStick(Vector2 value) { state.LeftStick = value; Feed(state); }
    /// <summary>Holds the right stick at a position.</summary>
    public void MoveRightStick(Vector2 value) { state.RightStick = value; Feed(state); }
    /// <summary>Holds the triggers at the given pressure (0..1).</summary>
    public void SetTriggers(float left, float right) { state.LeftTrigger = left; state.RightTrigger = right; Feed(state); }
    /// <summary>Lets everything go back to rest.</summary>
    public void ReleaseAll() { state = default; Feed(state); }
    /// <summary>Plugs the pad in.</summary>
    public void Plug() => InputSystem.AddDevice(this);
    /// <summary>Unplugs the pad.</summary>
    public void Unplug() { state = default; InputSystem.RemoveDevice(this); }
}

/// <summary>A touch screen driven by calls: put a finger down, move it, lift it.</summary>
public sealed class SimulatedTouchscreen : Touchscreen
{
    readonly TouchState[] fingers = new TouchState[MaxTouches];
    int nextId = 1;

    /// <summary>Creates the screen and, unless told otherwise, plugs it in.</summary>
    public SimulatedTouchscreen(bool plug = true) : base("Simulated touchscreen") { if (plug) Plug(); }

    /// <summary>Puts finger <paramref name="slot"/> (0..9) down at a position.</summary>
    public void Touch(int slot, Vector2 position)
    {
        fingers[slot] = new TouchState { TouchId = nextId++, Position = position, Pressed = true };
        Feed(fingers);
    }
    /// <summary>Moves a finger that is down.</summary>
    public void Move(int slot, Vector2 position) { fingers[slot].Position = position; Feed(fingers); }
    /// <summary>Lifts a finger.</summary>
    public void Lift(int slot) { fingers[slot].Pressed = false; Feed(fingers); }
    /// <summary>Plugs the screen in.</summary>
    public void Plug() => InputSystem.AddDevice(this);
    /// <summary>Unplugs the screen.</summary>
    public void Unplug() { Array.Clear(fingers); InputSystem.RemoveDevice(this); }
}

/// <summary>A joystick driven by calls: stick, hat and buttons.</summary>
public sealed class SimulatedJoystick : Joystick
{
    JoystickState state;

    /// <summary>Creates the joystick and, unless told otherwise, plugs it in.</summary>
    public SimulatedJoystick(bool plug = true) : base("Simulated joystick") { if (plug) Plug(); }

    /// <summary>Holds the stick at a position.</summary>
    public void MoveStick(Vector2 value) { state.Stick = value; Feed(state); }
    /// <summary>Holds the hat in a direction (-1, 0 or 1 per axis).</summary>
    public void MoveHat(Vector2 value) { state.Hat = value; Feed(state); }
    /// <summary>Puts a button down (1 is the trigger).</summary>
    public void Press(int button) { state.Buttons |= 1u << (button - 1); Feed(state); }
    /// <summary>Lets a button go.</summary>
    public void Release(int button) { state.Buttons &= ~(1u << (button - 1)); Feed(state); }
    /// <summary>Plugs the joystick in.</summary>
    public void Plug() => InputSystem.AddDevice(this);
    /// <summary>Unplugs the joystick.</summary>
    public void Unplug() { state = default; InputSystem.RemoveDevice(this); }
}
