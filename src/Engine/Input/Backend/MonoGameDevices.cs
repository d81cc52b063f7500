/*
 * Turns MonoGame's polled state into the engine's own keyboard, mouse and pad states and hands
 * them to the devices through their Feed methods. Window key events and the SDL mouse watch gather
 * input between frames, and the next poll merges that into the polled state. The keyboard and
 * mouse are registered on construction, while pads are registered and removed by polling as their
 * connection changes. Fields carry the previous mouse reading from one poll to the next, so
 * movement and wheel turns can be given as differences.
 */
using System.Numerics;
using Engine.Core;
using Xna = Microsoft.Xna.Framework;
using XnaInput = Microsoft.Xna.Framework.Input;

namespace Engine.Input;

/// <summary>
/// Feeds the engine's keyboard, mouse and game pads from MonoGame each frame, and plugs and
/// unplugs game pads as they connect and disconnect. The window host calls <see cref="Poll"/>
/// once per frame before <see cref="InputSystem.Update"/>. Without a window it does nothing.
/// </summary>
internal sealed class MonoGameDevices : IDisposable
{
    /// <summary>
    /// Must stay above byXnaKey: static fields initialise in textual order, and BuildXnaLookup
    /// loops over this array.
    /// </summary>
    static readonly (XnaInput.Keys xna, Key key)[] keyMap = BuildKeyMap();
    static readonly (XnaInput.Buttons xna, GamepadButtons bit)[] buttonMap =
    {
        (XnaInput.Buttons.A, GamepadButtons.South), (XnaInput.Buttons.B, GamepadButtons.East),
        (XnaInput.Buttons.X, GamepadButtons.West), (XnaInput.Buttons.Y, GamepadButtons.North),
        (XnaInput.Buttons.LeftShoulder, GamepadButtons.LeftShoulder), (XnaInput.Buttons.RightShoulder, GamepadButtons.RightShoulder),
        (XnaInput.Buttons.Start, GamepadButtons.Start), (XnaInput.Buttons.Back, GamepadButtons.Select),
        (XnaInput.Buttons.LeftStick, GamepadButtons.LeftStick), (XnaInput.Buttons.RightStick, GamepadButtons.RightStick),
        (XnaInput.Buttons.DPadUp, GamepadButtons.DpadUp), (XnaInput.Buttons.DPadDown, GamepadButtons.DpadDown),
        (XnaInput.Buttons.DPadLeft, GamepadButtons.DpadLeft), (XnaInput.Buttons.DPadRight, GamepadButtons.DpadRight),
    };

    readonly Xna.GameWindow? window;
    /// <summary>
    /// A pad's place here is the index passed to GamePad.GetState. The objects are made once and
    /// reused, so a pad that reconnects at the same index comes back as the same Gamepad.
    /// </summary>
    readonly Gamepad[] pads;
    /// <summary>
    /// MonoGame reports the wheels as running totals, so the last totals are kept to work out each
    /// frame's turn.
    /// </summary>
    int lastWheel, lastHorizontalWheel;
    Vector2 lastPosition;
    MouseButtons lastButtons;
    KeyboardState keyDowns; // keys that went down since the last poll: a tap shorter than a frame still counts
    bool firstMouse = true, watchingMouse;
    static readonly Key[] byXnaKey = BuildXnaLookup();
    /// <summary>
    /// Once set, a flag is never cleared: that kind of device is no longer polled and its error is
    /// logged once, not every frame. The flags are separate so that a failing mouse, say, leaves
    /// the keyboard working.
    /// </summary>
    bool keyboardFailed, mouseFailed, padsFailed;

    /// <summary>An adapter without a window: every poll does nothing.</summary>
    public MonoGameDevices() : this(null) { }

    /// <summary>The adapter that feeds the devices from a window.</summary>
    public static MonoGameDevices ForWindow(Xna.GameWindow window) => new(window);

    MonoGameDevices(Xna.GameWindow? window)
    {
        this.window = window;
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        int count = 4;
        if (window != null)
        {
            // Keeps the count between 1 and 8: a reported 16 gives 8 pads, and 0 gives 1.
            try { count = Math.Clamp(XnaInput.GamePad.MaximumGamePadCount, 1, 8); }
            catch (Exception) { /* no SDL: keep the default; polling reports the failure */ }
        }
        pads = new Gamepad[count];
        for (int i = 0; i < count; i++) pads[i] = new Gamepad(i);
        // The devices and pads exist even without a window, so the properties and Dispose work,
        // but nothing is registered or subscribed.
        if (window == null) return;
        InputSystem.AddDevice(Keyboard);
        InputSystem.AddDevice(Mouse);
        // Key-downs with the system's repeats, for the editing keys of text fields; the text itself comes as typed.
        window.KeyDown += (_, e) =>
        {
            // A key missing from the map still goes on to both calls below, without its identity.
            var key = KeyOf(e.Key);
            TextInput.AddKeyDown(key);
            keyDowns.Set(key, true);
        };
        window.TextInput += (_, e) => TextInput.Add(e.Character);
        // False when no SDL watch could be set up; buttons then come from polling alone.
        watchingMouse = Sdl.WatchMouse();
    }

    /// <summary>
    /// The bounds check guards the 256-entry table: a value outside 0 to 255 gives Key.None instead
    /// of throwing.
    /// </summary>
    static Key KeyOf(XnaInput.Keys key) => (int)key >= 0 && (int)key < byXnaKey.Length ? byXnaKey[(int)key] : Key.None;

    static Key[] BuildXnaLookup()
    {
        var table = new Key[256];
        // Inverts keyMap into an array indexed by MonoGame's key value, so an event costs one
        // lookup instead of a search through the pairs.
        foreach (var (xna, key) in keyMap) if ((int)xna < table.Length) table[(int)xna] = key;
        return table;
    }

    /// <summary>The keyboard this adapter feeds.</summary>
    public Keyboard Keyboard { get; }
    /// <summary>The mouse this adapter feeds.</summary>
    public Mouse Mouse { get; }

    /// <summary>Reads MonoGame's input state and feeds the devices.</summary>
    public void Poll()
    {
        if (window == null) return;
        PollKeyboard();
        PollMouse();
        PollGamepads();
    }

    void PollKeyboard()
    {
        if (keyboardFailed) return;
        try
        {
            var xs = XnaInput.Keyboard.GetState();
            var state = new KeyboardState();
            foreach (var (xna, key) in keyMap) if (xs.IsKeyDown(xna)) state.Set(key, true);
            // Adds keys whose press event came since the last poll, even if GetState already sees
            // them up again.
            state.Add(keyDowns);
            // Emptied after merging, so a short tap counts in one poll only; the next one shows
            // the key up unless it is really held.
            keyDowns = default;
            Keyboard.Feed(state);
        }
        catch (Exception e) { keyboardFailed = true; Log.Error($"Keyboard input unavailable: {e.Message}"); }
    }

    void PollMouse()
    {
        if (mouseFailed) return;
        try
        {
            // The window cannot be null here, because Poll returns early without one.
            var ms = XnaInput.Mouse.GetState(window!);
            var pos = new Vector2(ms.X, ms.Y);
            // Movement and scroll are differences from the last poll: a wheel total going from 120
            // to 240 gives 120. The first poll has nothing to compare with, and without the
            // firstMouse check a pointer starting at (640, 360) would report a jump of that size
            // from (0, 0).
            var state = new MouseState
            {
                Position = pos,
                Delta = firstMouse ? Vector2.Zero : pos - lastPosition,
                Scroll = firstMouse ? Vector2.Zero : new Vector2(ms.HorizontalScrollWheelValue - lastHorizontalWheel, ms.ScrollWheelValue - lastWheel),
            };
            if (ms.LeftButton == XnaInput.ButtonState.Pressed) state.Buttons |= MouseButtons.Left;
            if (ms.RightButton == XnaInput.ButtonState.Pressed) state.Buttons |= MouseButtons.Right;
            if (ms.MiddleButton == XnaInput.ButtonState.Pressed) state.Buttons |= MouseButtons.Middle;
            if (ms.XButton1 == XnaInput.ButtonState.Pressed) state.Buttons |= MouseButtons.Back;
            if (ms.XButton2 == XnaInput.ButtonState.Pressed) state.Buttons |= MouseButtons.Forward;
            // A press and release between two polls shows as down this frame and up the next: no click is lost.
            if (watchingMouse) state.Buttons |= Sdl.TakePressed() & ~lastButtons;
            // Keeps what was reported, including presses known only from SDL. If a quick Left
            // click was reported now, the mask above drops any Left press event at the next poll,
            // so Left then shows down only if GetState says so.
            lastButtons = state.Buttons;
            lastPosition = pos;
            lastWheel = ms.ScrollWheelValue;
            lastHorizontalWheel = ms.HorizontalScrollWheelValue;
            firstMouse = false;
            Mouse.Feed(state);
        }
        catch (Exception e) { mouseFailed = true; Log.Error($"Mouse input unavailable: {e.Message}"); }
    }

    void PollGamepads()
    {
        if (padsFailed) return;
        try
        {
            // One try covers the whole loop, so an exception from any pad stops polling for all of
            // them from then on.
            for (int i = 0; i < pads.Length; i++)
            {
                var gs = XnaInput.GamePad.GetState(i);
                var pad = pads[i];
                if (!gs.IsConnected)
                {
                    // The Added check makes removal happen once, on the first poll after the pad
                    // disconnects, and skips slots that never held one.
                    if (pad.Added) InputSystem.RemoveDevice(pad);
                    continue;
                }
                var state = new GamepadState
                {
                    LeftStick = new Vector2(gs.ThumbSticks.Left.X, gs.ThumbSticks.Left.Y),
                    RightStick = new Vector2(gs.ThumbSticks.Right.X, gs.ThumbSticks.Right.Y),
                    LeftTrigger = gs.Triggers.Left,
                    RightTrigger = gs.Triggers.Right,
                };
                foreach (var (xna, bit) in buttonMap) if (gs.IsButtonDown(xna)) state.Buttons |= bit;
                // Fed before it is added, so a newly connected pad already has its current state
                // when the input system receives it.
                pad.Feed(state);
                if (!pad.Added) InputSystem.AddDevice(pad);
            }
        }
        catch (Exception e) { padsFailed = true; Log.Error($"Game-pad input unavailable: {e.Message}"); }
    }

    /// <summary>Unplugs every device this adapter fed.</summary>
    public void Dispose()
    {
        // The watch is shared static state in Sdl, so it is stopped only if this adapter got a
        // working one.
        if (watchingMouse) Sdl.StopWatching();
        InputSystem.RemoveDevice(Keyboard);
        InputSystem.RemoveDevice(Mouse);
        foreach (var p in pads) InputSystem.RemoveDevice(p);
    }

    /// <summary>
    /// This list decides which keys exist for the engine: PollKeyboard tests only these, and KeyOf
    /// is built from them. A new key needs just one pair here.
    /// </summary>
    static (XnaInput.Keys, Key)[] BuildKeyMap()
    {
        var list = new List<(XnaInput.Keys, Key)>();
        void M(XnaInput.Keys x, Key k) => list.Add((x, k));
        // Adding an offset relies on both enums listing the letters in unbroken order, A + 25
        // being Z. The digit, numpad and function key loops rely on the same.
        for (int i = 0; i < 26; i++) M(XnaInput.Keys.A + i, Key.A + i);
        M(XnaInput.Keys.D0, Key.Digit0);
        // Zero is mapped on its own, so Key's digits need to be consecutive only from Digit1: i =
        // 1 gives Digit1 + 0 and i = 9 gives Digit1 + 8, which is Digit9.
        for (int i = 1; i <= 9; i++) M(XnaInput.Keys.D0 + i, Key.Digit1 + (i - 1));
        for (int i = 0; i <= 9; i++) M(XnaInput.Keys.NumPad0 + i, Key.Numpad0 + i);
        for (int i = 0; i < 12; i++) M(XnaInput.Keys.F1 + i, Key.F1 + i);
        M(XnaInput.Keys.Space, Key.Space); M(XnaInput.Keys.Enter, Key.Enter); M(XnaInput.Keys.Tab, Key.Tab);
        M(XnaInput.Keys.Escape, Key.Escape); M(XnaInput.Keys.Back, Key.Backspace);
        M(XnaInput.Keys.Left, Key.LeftArrow); M(XnaInput.Keys.Right, Key.RightArrow);
        M(XnaInput.Keys.Up, Key.UpArrow); M(XnaInput.Keys.Down, Key.DownArrow);
        M(XnaInput.Keys.LeftShift, Key.LeftShift); M(XnaInput.Keys.RightShift, Key.RightShift);
        M(XnaInput.Keys.LeftAlt, Key.LeftAlt); M(XnaInput.Keys.RightAlt, Key.RightAlt);
        M(XnaInput.Keys.LeftControl, Key.LeftCtrl); M(XnaInput.Keys.RightControl, Key.RightCtrl);
        M(XnaInput.Keys.LeftWindows, Key.LeftMeta); M(XnaInput.Keys.RightWindows, Key.RightMeta); M(XnaInput.Keys.Apps, Key.ContextMenu);
        M(XnaInput.Keys.PageUp, Key.PageUp); M(XnaInput.Keys.PageDown, Key.PageDown);
        M(XnaInput.Keys.Home, Key.Home); M(XnaInput.Keys.End, Key.End);
        M(XnaInput.Keys.Insert, Key.Insert); M(XnaInput.Keys.Delete, Key.Delete);
        M(XnaInput.Keys.CapsLock, Key.CapsLock); M(XnaInput.Keys.NumLock, Key.NumLock);
        M(XnaInput.Keys.PrintScreen, Key.PrintScreen); M(XnaInput.Keys.Scroll, Key.ScrollLock); M(XnaInput.Keys.Pause, Key.Pause);
        // The Oem keys are paired by their place on a US layout and named by the unshifted
        // character, hence OemQuestion to Slash and OemPlus to Equals.
        M(XnaInput.Keys.OemTilde, Key.Backquote); M(XnaInput.Keys.OemQuotes, Key.Quote); M(XnaInput.Keys.OemSemicolon, Key.Semicolon);
        M(XnaInput.Keys.OemComma, Key.Comma); M(XnaInput.Keys.OemPeriod, Key.Period); M(XnaInput.Keys.OemQuestion, Key.Slash);
        M(XnaInput.Keys.OemPipe, Key.Backslash); M(XnaInput.Keys.OemOpenBrackets, Key.LeftBracket);
        M(XnaInput.Keys.OemCloseBrackets, Key.RightBracket); M(XnaInput.Keys.OemMinus, Key.Minus); M(XnaInput.Keys.OemPlus, Key.Equals);
        M(XnaInput.Keys.Divide, Key.NumpadDivide); M(XnaInput.Keys.Multiply, Key.NumpadMultiply);
        M(XnaInput.Keys.Add, Key.NumpadPlus); M(XnaInput.Keys.Subtract, Key.NumpadMinus); M(XnaInput.Keys.Decimal, Key.NumpadPeriod);
        return list.ToArray();
    }
}
