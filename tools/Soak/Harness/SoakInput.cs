/*
 * Turns one seed into an endless run of made-up input on simulated devices. Each call to NextFrame
 * either lets the running gesture go on or runs its release action and has Begin pick the next by
 * weight. Begin presses or moves something, then sets through Last how many frames the gesture
 * runs and what undoes it. All chance comes from one Random, so adding, removing or reordering a
 * draw changes everything that follows for a given seed. Dispose must come last, as it ends the
 * running gesture and unplugs the devices.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Vantor.Soak;

/// <summary>
/// A seeded random player: a pad, a keyboard, a mouse and a touch screen that walk, tap, hold, pause, leave and point,
/// one gesture after another, each lasting a random number of frames.
/// </summary>
public sealed class SoakInput : IDisposable
{
    readonly Random random;
    readonly SimulatedGamepad pad = new();
    readonly SimulatedKeyboard keys = new();
    readonly SimulatedMouse mouse = new();
    readonly SimulatedTouchscreen touch = new();
    /// <summary>
    /// Frames the running gesture still has after the current one. It starts at zero, so the first
    /// NextFrame begins a gesture at once.
    /// </summary>
    int framesLeft;
    /// <summary>
    /// Undoes the running gesture; null when there is nothing to undo, as while idling. Only one is
    /// kept, so a gesture that presses several things must release them all in one action.
    /// </summary>
    Action? release;
    /// <summary>
    /// Pointer movement per frame while a mouse button is held; zero means no drag.
    /// </summary>
    Vector2 drag;
    bool mashing;

    // Leaving and pausing are rare, so the walk spends most of its time inside scenes rather than bouncing out.
    static readonly (int Weight, Gesture Kind)[] gestures =
    {
        (16, Gesture.Stick), (6, Gesture.Dpad), (8, Gesture.WalkKeys), (10, Gesture.TapInteract), (6, Gesture.HoldInteract),
        (3, Gesture.TapAccept), (2, Gesture.Leave), (1, Gesture.Pause), (6, Gesture.Point), (4, Gesture.OtherButton),
        (3, Gesture.OtherKey), (2, Gesture.Type), (2, Gesture.Touch), (2, Gesture.RightStick), (3, Gesture.Mash), (8, Gesture.Idle),
    };
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below the table it sums. The
    /// weights add up to 82, which makes Leave a 2 in 82 chance.
    /// </summary>
    static readonly int totalWeight = gestures.Sum(g => g.Weight);

    enum Gesture { Stick, Dpad, WalkKeys, TapInteract, HoldInteract, TapAccept, Leave, Pause, Point, OtherButton, OtherKey, Type, Touch, RightStick, Mash, Idle }

    static readonly Key[] walkKeys = { Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow };
    static readonly GamepadButtons[] dpad = { GamepadButtons.DpadUp, GamepadButtons.DpadDown, GamepadButtons.DpadLeft, GamepadButtons.DpadRight };
    static readonly GamepadButtons[] otherButtons = { GamepadButtons.North, GamepadButtons.West, GamepadButtons.LeftShoulder, GamepadButtons.RightShoulder, GamepadButtons.Select, GamepadButtons.LeftStick, GamepadButtons.RightStick };
    static readonly Key[] otherKeys = { Key.Tab, Key.Backspace, Key.LeftShift, Key.E, Key.Q, Key.F, Key.Digit1, Key.Digit2, Key.Z, Key.P, Key.Delete, Key.Home };

    /// <summary>How many gestures were made, for the report.</summary>
    public int Gestures { get; private set; }

    public SoakInput(int seed) { random = new Random(seed); }

    /// <summary>Moves the devices on by one frame: the running gesture goes on, or ends and the next begins.</summary>
    public void NextFrame()
    {
        if (framesLeft-- > 0)
        {
            if (drag != Vector2.Zero) mouse.MoveBy(drag);
            if (mashing) Mash();
            return;
        }
        // The old gesture is let go and its drag and mashing cleared before Begin, because Begin
        // sets these same fields for the new one.
        release?.Invoke();
        release = null;
        drag = Vector2.Zero;
        mashing = false;
        Begin();
        Gestures++;
    }

    void Begin()
    {
        int pick = random.Next(totalWeight);
        var kind = gestures[^1].Kind;
        // Walks the table, taking off each weight until the pick falls inside one. A pick of 25
        // becomes 9 after Stick (16) and 3 after Dpad (6), which is under 8, so WalkKeys is
        // chosen.
        foreach (var g in gestures) { if (pick < g.Weight) { kind = g.Kind; break; } pick -= g.Weight; }
        switch (kind)
        {
            case Gesture.Stick:
                // A random direction pushed between 0.2 and 1.0 of the way, so both slight and
                // full tilts occur.
                pad.MoveLeftStick(Direction() * (float)(0.2 + 0.8 * random.NextDouble()));
                Last(10, 90, () => pad.MoveLeftStick(Vector2.Zero));
                break;
            case Gesture.Dpad:
                Hold(pad, dpad[random.Next(dpad.Length)], 5, 60);
                break;
            case Gesture.WalkKeys:
                // The two draws are independent: they may give a diagonal, opposite directions or
                // the same key twice.
                var k1 = walkKeys[random.Next(walkKeys.Length)];
                var k2 = walkKeys[random.Next(walkKeys.Length)];
                keys.Press(k1, k2);
                Last(5, 60, () => { keys.Release(k1); keys.Release(k2); });
                break;
            case Gesture.TapInteract:
                if (random.Next(2) == 0) Hold(pad, GamepadButtons.South, 1, 3); else Hold(keys, Key.Space, 1, 3);
                break;
            case Gesture.HoldInteract:
                if (random.Next(2) == 0) Hold(pad, GamepadButtons.South, 15, 80); else Hold(keys, Key.Space, 15, 80);
                break;
            case Gesture.TapAccept:
                Hold(keys, Key.Enter, 1, 30);
                break;
            case Gesture.Leave:
                if (random.Next(2) == 0) Hold(pad, GamepadButtons.East, 1, 3); else Hold(keys, Key.Escape, 1, 3);
                break;
            case Gesture.Pause:
                Hold(pad, GamepadButtons.Start, 1, 3);
                break;
            case Gesture.Point:
                mouse.MoveTo(ScreenPoint());
                bool click = random.Next(3) != 0;
                if (click) mouse.Press(random.Next(6) == 0 ? MouseButtons.Right : MouseButtons.Left);
                // Releases both buttons, so it need not remember which was pressed; a move without
                // a click releases nothing.
                Last(1, 40, () => { if (click) mouse.Release(MouseButtons.Left | MouseButtons.Right); });
                // A held button drags: the pointer moves a little each frame of the gesture.
                if (click) drag = Direction() * random.Next(0, 12);
                break;
            case Gesture.OtherButton:
                if (random.Next(4) == 0) { pad.SetTriggers((float)random.NextDouble(), (float)random.NextDouble()); Last(5, 40, () => pad.SetTriggers(0, 0)); }
                else Hold(pad, otherButtons[random.Next(otherButtons.Length)], 1, 30);
                break;
            case Gesture.OtherKey:
                Hold(keys, otherKeys[random.Next(otherKeys.Length)], 1, 20);
                break;
            case Gesture.Type:
                // As a keyboard types: each character's key goes down with it (and its key-down), and comes up after.
                var typedKeys = new List<Key>();
                // One to seven characters, all entered within this single frame; about one in
                // eight is a backspace.
                for (int i = random.Next(1, 8); i > 0; i--)
                {
                    char c = random.Next(8) == 0 ? '\b' : (char)random.Next('a', 'z' + 1);
                    // A character without a key still arrives as text, only with no key press to
                    // release later.
                    if (InputDriver.KeyFor(c) is { } k) { keys.Press(k.key); TextInput.AddKeyDown(k.key); typedKeys.Add(k.key); }
                    TextInput.Add(c);
                }
                Last(1, 10, () => { foreach (var k in typedKeys) keys.Release(k); });
                break;
            case Gesture.Touch:
                touch.Touch(0, ScreenPoint());
                Last(1, 30, () => touch.Lift(0));
                break;
            case Gesture.RightStick:
                pad.MoveRightStick(Direction());
                Last(5, 40, () => pad.MoveRightStick(Vector2.Zero));
                break;
            case Gesture.Mash:
                mashing = true;
                // Called here for the first frame, since NextFrame mashes only on the frames that
                // follow.
                Mash();
                // Mashing doesn't track what it left down, so the end lets go of everything it
                // could have pressed.
                Last(10, 60, () => { pad.ReleaseAll(); keys.ReleaseAll(); mouse.Release(MouseButtons.Left | MouseButtons.Right); });
                break;
            default:
                Last(10, 120, null);
                break;
        }
    }

    static readonly GamepadButtons[] mashButtons = { GamepadButtons.South, GamepadButtons.East, GamepadButtons.Start, GamepadButtons.North, GamepadButtons.DpadLeft, GamepadButtons.DpadRight };
    static readonly Key[] mashKeys = { Key.Space, Key.Escape, Key.Enter, Key.A, Key.D, Key.W };

    // Every frame something else goes down or up, on both devices at once: what one frame's presses must survive.
    void Mash()
    {
        var b = mashButtons[random.Next(mashButtons.Length)];
        if (random.Next(2) == 0) pad.Press(b); else pad.Release(b);
        var k = mashKeys[random.Next(mashKeys.Length)];
        if (random.Next(2) == 0) keys.Press(k); else keys.Release(k);
        if (random.Next(4) == 0) { mouse.MoveTo(ScreenPoint()); if (random.Next(2) == 0) mouse.Press(); else mouse.Release(); }
    }

    void Hold(SimulatedGamepad p, GamepadButtons b, int min, int max) { p.Press(b); Last(min, max, () => p.Release(b)); }
    void Hold(SimulatedKeyboard k, Key key, int min, int max) { k.Press(key); Last(min, max, () => k.Release(key)); }
    /// <summary>
    /// The frame that begins a gesture counts as its first, hence the minus one: a draw of 3 stores
    /// 2, two more frames pass, and the call after them releases. Both min and max can be drawn.
    /// </summary>
    void Last(int min, int max, Action? end) { framesLeft = random.Next(min, max + 1) - 1; release = end; }

    Vector2 Direction()
    {
        // A uniform angle turned into a vector of length one, so callers scale it to set the
        // strength.
        double a = random.NextDouble() * Math.PI * 2;
        return new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
    }

    /// <summary>
    /// The upper bound is exclusive, so points stay within 0 to size minus one; a size of zero or
    /// less gives 0 instead of making Next throw on a negative bound.
    /// </summary>
    Vector2 ScreenPoint() => new(random.Next(Math.Max(Screen.Width, 1)), random.Next(Math.Max(Screen.Height, 1)));

    /// <summary>Lets go of everything and unplugs the devices.</summary>
    public void Dispose()
    {
        // Runs while the devices are still plugged in, so a gesture cut short gets its normal
        // release first.
        release?.Invoke();
        pad.Unplug(); keys.Unplug(); mouse.Unplug(); touch.Unplug();
    }
}
