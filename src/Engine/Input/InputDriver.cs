using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Plays devices into the game frame by frame as the platform delivers them, for tests, walkthroughs and the soak.
/// A key press is its key going down with the text it types (capitals under shift, as the system composes them) and
/// the key-down the text fields see, then its key going up; a held key repeats its key-down and text as a system's
/// auto-repeat does. Text no key makes (accented letters, CJK) comes as composed text alone, as an input method sends
/// it. Mouse clicks can be of any length, shorter than a frame included; pads press buttons and lean sticks.
/// </summary>
public sealed class InputDriver : IDisposable
{
    readonly Action step;
    readonly bool ownDevices;

    /// <summary>Frames a held key waits before it repeats, and between repeats (a system's usual half second and 1/20 s).</summary>
    public int RepeatDelayFrames = 30, RepeatIntervalFrames = 3;

    /// <summary>The devices played: given ones, or new plugged-in ones the driver unplugs when disposed.</summary>
    public SimulatedKeyboard Keyboard { get; }
    /// <inheritdoc cref="Keyboard"/>
    public SimulatedMouse Mouse { get; }
    /// <inheritdoc cref="Keyboard"/>
    public SimulatedGamepad Pad { get; }

    /// <summary>A driver that runs one frame of the game with <paramref name="step"/>.</summary>
    public InputDriver(Action step, SimulatedKeyboard? keyboard = null, SimulatedMouse? mouse = null, SimulatedGamepad? pad = null)
    {
        this.step = step;
        ownDevices = keyboard == null && mouse == null && pad == null;
        Keyboard = keyboard ?? new SimulatedKeyboard();
        Mouse = mouse ?? new SimulatedMouse();
        Pad = pad ?? new SimulatedGamepad(plug: false);
    }

    /// <summary>Lets frames go by.</summary>
    public void Frames(int n = 1) { for (int i = 0; i < n; i++) step(); }

    // ---- keyboard

    /// <summary>Puts a key down: the key, its key-down, and the text it types (none for keys that type nothing).</summary>
    public void KeyDown(Key key, bool shift = false)
    {
        Keyboard.Press(key);
        TextInput.AddKeyDown(key);
        if (TextOf(key, shift) is char c) TextInput.Add(c);
    }

    /// <summary>Lets a key go.</summary>
    public void KeyUp(Key key) => Keyboard.Release(key);

    /// <summary>A tap: down for a frame, then up for a frame.</summary>
    public void Press(Key key, bool shift = false)
    {
        if (shift) Keyboard.Press(Key.LeftShift);
        KeyDown(key, shift);
        step();
        KeyUp(key);
        if (shift) Keyboard.Release(Key.LeftShift);
        step();
    }

    /// <summary>Holds a key for a number of frames, with the system's repeats, then lets it go.</summary>
    public void Hold(Key key, int frames, bool shift = false)
    {
        if (shift) Keyboard.Press(Key.LeftShift);
        KeyDown(key, shift);
        for (int f = 1; f <= frames; f++)
        {
            step();
            if (f >= RepeatDelayFrames && (f - RepeatDelayFrames) % Math.Max(1, RepeatIntervalFrames) == 0 && f < frames)
            {
                TextInput.AddKeyDown(key);
                if (TextOf(key, shift) is char c) TextInput.Add(c);
            }
        }
        KeyUp(key);
        if (shift) Keyboard.Release(Key.LeftShift);
        step();
    }

    /// <summary>Types text key by key: '\n' is Return, '\b' Backspace; characters no key makes come as composed text.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            if (KeyFor(c) is { } k) { Press(k.key, k.shift); continue; }
            TextInput.Add(c);
            step();
        }
    }

    /// <summary>The key that types a character on a US layout, and whether it needs shift; null when none does.</summary>
    public static (Key key, bool shift)? KeyFor(char c) => c switch
    {
        >= 'a' and <= 'z' => (Key.A + (c - 'a'), false),
        >= 'A' and <= 'Z' => (Key.A + (c - 'A'), true),
        '0' => (Key.Digit0, false),
        >= '1' and <= '9' => (Key.Digit1 + (c - '1'), false),
        ' ' => (Key.Space, false),
        '\n' or '\r' => (Key.Enter, false),
        '\b' => (Key.Backspace, false),
        '\t' => (Key.Tab, false),
        _ => Punctuation(c),
    };

    static readonly (char plain, char shifted, Key key)[] punctuation =
    {
        (',', '<', Key.Comma), ('.', '>', Key.Period), ('-', '_', Key.Minus), ('=', '+', Key.Equals), ('/', '?', Key.Slash),
        (';', ':', Key.Semicolon), ('\'', '"', Key.Quote), ('\\', '|', Key.Backslash), ('[', '{', Key.LeftBracket),
        (']', '}', Key.RightBracket), ('`', '~', Key.Backquote),
    };
    const string shiftedDigits = ")!@#$%^&*(";

    static (Key, bool)? Punctuation(char c)
    {
        foreach (var (plain, shifted, key) in punctuation)
        {
            if (c == plain) return (key, false);
            if (c == shifted) return (key, true);
        }
        int d = shiftedDigits.IndexOf(c);
        if (d >= 0) return (d == 0 ? Key.Digit0 : Key.Digit1 + (d - 1), true);
        return null;
    }

    /// <summary>The character a key types, as the system hands it over; null for keys that type nothing.</summary>
    public static char? TextOf(Key key, bool shift)
    {
        if (key is >= Key.A and <= Key.Z) return (char)((shift ? 'A' : 'a') + (key - Key.A));
        if (key == Key.Digit0) return shift ? shiftedDigits[0] : '0';
        if (key is >= Key.Digit1 and <= Key.Digit9) return shift ? shiftedDigits[key - Key.Digit1 + 1] : (char)('1' + (key - Key.Digit1));
        switch (key)
        {
            case Key.Space: return ' ';
            case Key.Enter: case Key.NumpadEnter: return '\r';
            case Key.Backspace: return '\b';
            case Key.Tab: return '\t';
        }
        foreach (var (plain, shifted, k) in punctuation) if (k == key) return shift ? shifted : plain;
        return null;
    }

    // ---- mouse

    /// <summary>Moves the pointer to a window position over a number of frames, a frame a step.</summary>
    public void MoveMouse(Vector2 to, int frames = 1)
    {
        var from = Mouse.Position.ReadVector2();
        for (int i = 1; i <= Math.Max(1, frames); i++)
        {
            Mouse.MoveTo(Vector2.Lerp(from, to, i / (float)Math.Max(1, frames)));
            step();
        }
    }

    /// <summary>A click at a window position, held for some frames; 0 presses and lets go within one frame.</summary>
    public void Click(Vector2 at, int heldFrames = 0, MouseButtons button = MouseButtons.Left)
    {
        Mouse.MoveTo(at);
        Mouse.Press(button);
        for (int i = 0; i < heldFrames; i++) step();
        Mouse.Release(button);
        step();
        step();
    }

    /// <summary>Turns the wheel by notches (positive away from the player).</summary>
    public void Wheel(float notches)
    {
        Mouse.ScrollBy(new Vector2(0, notches * 120));
        step();
    }

    // ---- pad

    /// <summary>Plugs the pad in (it starts unplugged unless it was given).</summary>
    public void PlugPad() => Pad.Plug();

    /// <summary>A tap of pad buttons: down a frame, up a frame.</summary>
    public void PadPress(GamepadButtons buttons)
    {
        if (!Pad.Added) Pad.Plug();
        Pad.Press(buttons);
        step();
        Pad.Release(buttons);
        step();
    }

    /// <summary>Leans the left stick for a number of frames, then lets it back.</summary>
    public void Stick(Vector2 lean, int frames)
    {
        if (!Pad.Added) Pad.Plug();
        Pad.MoveLeftStick(lean);
        for (int i = 0; i < frames; i++) step();
        Pad.MoveLeftStick(Vector2.Zero);
        step();
    }

    /// <summary>Lets everything go; unplugs the devices the driver made.</summary>
    public void Dispose()
    {
        if (!ownDevices) return;
        Keyboard.Unplug();
        Mouse.Unplug();
        if (Pad.Added) Pad.Unplug();
    }
}
