using Engine.Core;
using Engine.Input;

namespace Engine.Hosts;

/// <summary>
/// A developer aid for window tests: a text file of steps that plays the keyboard and mouse into the window through
/// SDL's own event queue, so the game gets what a device would send (key-down, the text it types, key-up). One step a
/// line; waits hold the script until something is true, never for a time:
/// <code>
/// scene Typewriter        wait until the active scene has this name
/// active PauseMenu        wait until an object of this name is active (inactive NAME: until it is not)
/// frames 10               let frames go by
/// key escape              press and release a key (down this frame, up the next); down KEY / up KEY hold and let go
/// type Dear all\nwe wait  type text key by key; \n is Return; letters without a key come as composed text
/// move 640 360            put the pointer there;  click [X Y] a press and release in one frame;  wheel 1
/// shot NAME.png           save a screenshot;  log TEXT  write a line to the log;  quit
/// </code>
/// A wait that is never met ends the run with an error after <see cref="WaitLimit"/> frames.
/// </summary>
public sealed class InputScript
{
    /// <summary>Frames a wait may last before the script gives up.</summary>
    public const int WaitLimit = 6000;

    readonly List<string> steps;
    readonly IntPtr window;
    readonly Action quit;
    readonly Func<bool> pointerShown;
    readonly string folder;
    int next, waited, pause, quitFrames, padReleaseButton = -1;
    IntPtr pad;
    System.Numerics.Vector3? movedFrom;
    bool quitting;
    string? releaseNext;
    readonly Queue<(bool down, string key, bool shift)> typing = new();
    readonly Queue<string> composed = new();

    InputScript(List<string> steps, IntPtr window, Action quit, Func<bool> pointerShown, string folder)
    {
        this.steps = steps; this.window = window; this.quit = quit; this.pointerShown = pointerShown; this.folder = folder;
    }

    /// <summary>Reads a script; null (said in the log) when the file cannot be read.</summary>
    public static InputScript? Load(string path, IntPtr window, Action quit, Func<bool> pointerShown)
    {
        try
        {
            var lines = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
            return new InputScript(lines, window, quit, pointerShown, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Input script '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether every step has run.</summary>
    public bool Finished => next >= steps.Count && typing.Count == 0 && releaseNext == null && !quitting;

    /// <summary>Runs the script's steps for this frame; the events reach the game in the next.</summary>
    public void Step()
    {
        // Quitting waits for the frame before to be drawn, so a screenshot asked just before is written.
        if (quitting && --quitFrames <= 0) { quitting = false; quit(); return; }
        if (releaseNext != null) { Key(releaseNext, false, false); releaseNext = null; return; }
        if (padReleaseButton >= 0) { Sdl.SetPadButton(pad, padReleaseButton, false); padReleaseButton = -1; return; }
        if (typing.Count > 0) { TypeOne(); return; }
        if (pause > 0) { pause--; return; }
        while (next < steps.Count)
        {
            var line = steps[next];
            int space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            if (!Run(verb, rest)) return;
            next++;
            waited = 0;
            if (releaseNext != null || padReleaseButton >= 0 || typing.Count > 0 || pause > 0) return;
        }
    }

    // False while the step waits.
    bool Run(string verb, string rest)
    {
        switch (verb)
        {
            case "scene": return Wait(SceneManager.ActiveSceneName == rest, rest);
            case "active": return Wait(World.FindObject(rest, includeInactive: false)?.ActiveInHierarchy == true, rest);
            case "inactive": return Wait(World.FindObject(rest, includeInactive: false)?.ActiveInHierarchy != true, "not " + rest);
            case "until": return Wait(MemberIs(rest), rest);
            case "pointer": return Wait(pointerShown(), "the pointer");
            case "select": return Select(rest);
            case "pad": return Pad(rest);
            case "moved": return Moved(rest);
            case "frames": pause = int.TryParse(rest, out var n) ? Math.Max(0, n - 1) : 0; return true;
            case "key": Key(rest, true, false); releaseNext = rest; return true;
            case "down": Key(rest, true, false); return true;
            case "up": Key(rest, false, false); return true;
            case "type": QueueTyping(rest.Replace("\\n", "\n")); return true;
            case "move":
                if (Point(rest) is { } at) Microsoft.Xna.Framework.Input.Mouse.SetPosition(at.x, at.y);
                return true;
            case "click":
                var p = Point(rest) ?? Current();
                Sdl.PushMouseButton(window, true, MouseButtons.Left, p.x, p.y);
                Sdl.PushMouseButton(window, false, MouseButtons.Left, p.x, p.y);
                return true;
            case "wheel": Sdl.PushWheel(window, int.TryParse(rest, out var w) ? w : 1); return true;
            case "shot": Rendering.ScreenCapture.CaptureScreenshot(Path.Combine(folder, rest)); return true;
            case "log": Log.Info("Input script: " + rest); return true;
            case "quit": Log.Info("Input script: done"); quitting = true; quitFrames = 2; return true;
            default: Log.Error($"Input script: unknown step '{verb}'"); return true;
        }
    }

    bool Wait(bool met, string what)
    {
        if (met) return true;
        if (++waited < WaitLimit) return false;
        Log.Error($"Input script: gave up waiting for {what} (step {next + 1})");
        quit();
        next = steps.Count;
        return false;
    }

    bool Pad(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return true;
        if (parts[0] == "attach")
        {
            pad = Sdl.AttachVirtualPad();
            if (pad == IntPtr.Zero) { Log.Error("Input script: this SDL cannot attach a virtual pad"); quitting = true; quitFrames = 1; next = steps.Count; return false; }
            return true;
        }
        if (parts[0] == "stick" && parts.Length == 3 && float.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[2], System.Globalization.CultureInfo.InvariantCulture, out var y))
        {
            Sdl.SetPadAxis(pad, 0, x);
            Sdl.SetPadAxis(pad, 1, -y);
            return true;
        }
        int button = parts.Length > 1 ? PadButton(parts[1]) : -1;
        if (button < 0) { Log.Error($"Input script: unknown pad step '{text}'"); return true; }
        Sdl.SetPadButton(pad, button, parts[0] != "up");
        if (parts[0] == "press") padReleaseButton = button;
        return true;
    }

    static int PadButton(string name) => name switch
    {
        "a" or "south" => 0, "b" or "east" => 1, "x" or "west" => 2, "y" or "north" => 3, "back" => 4, "start" => 6,
        "up" => 11, "down" => 12, "left" => 13, "right" => 14,
        _ => -1,
    };

    bool Moved(string name)
    {
        var target = World.FindObject(name, includeInactive: false);
        if (target == null) return Wait(false, name + " to move");
        movedFrom ??= target.Transform.Position;
        bool moved = System.Numerics.Vector3.Distance(target.Transform.Position, movedFrom.Value) > 0.5f;
        if (moved) movedFrom = null;
        return Wait(moved, name + " to move");
    }

    // A developer aid's lookup: by name and reflection, once a frame while the step waits.
    static bool MemberIs(string text)
    {
        var parts = text.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4) return false;
        var target = World.FindObject(parts[0], includeInactive: true);
        object? value = target?.Components.FirstOrDefault(c => c.GetType().Name == parts[1]);
        foreach (var name in parts[2].Split('.'))
        {
            if (value == null) return false;
            var type = value.GetType();
            var flags = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
            value = type.GetProperty(name, flags) is { } prop ? prop.GetValue(value) : type.GetField(name, flags)?.GetValue(value);
        }
        return value != null && string.Equals(value.ToString(), parts[3], StringComparison.OrdinalIgnoreCase);
    }

    // One press a step until the selection lands: the press goes down this frame and up the next.
    bool Select(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return true;
        if (UI.EventSystem.Current?.CurrentSelectedGameObject?.Name == parts[0]) return true;
        if (++waited > 40) { Log.Error($"Input script: the selection never reached {parts[0]} (step {next + 1})"); quitting = true; quitFrames = 1; next = steps.Count; return false; }
        if (waited % 2 == 1) { Key(parts.Length > 1 ? parts[1] : "down", true, false); releaseNext = parts.Length > 1 ? parts[1] : "down"; }
        return false;
    }

    static (int x, int y)? Point(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && int.TryParse(parts[0], out var x) && int.TryParse(parts[1], out var y) ? (x, y) : null;
    }

    static (int x, int y) Current()
    {
        var s = Microsoft.Xna.Framework.Input.Mouse.GetState();
        return (s.X, s.Y);
    }

    // Each character: its key down with the text it types, then the key up next frame. Characters no key makes come
    // as composed text alone, as an input method sends them.
    void QueueTyping(string text)
    {
        foreach (var c in text)
        {
            if (KeyFor(c) is { } k) { typing.Enqueue((true, k.name, k.shift)); typing.Enqueue((false, k.name, k.shift)); }
            else { typing.Enqueue((true, "", false)); composed.Enqueue(c.ToString()); }
        }
        TypeOne();
    }

    void TypeOne()
    {
        var (down, name, shift) = typing.Dequeue();
        if (name.Length == 0) { Sdl.PushText(window, composed.Dequeue()); return; }
        if (down)
        {
            if (shift) Key("lshift", true, false);
            Key(name, true, shift);
            if (Text(name, shift) is { } text) Sdl.PushText(window, text);
        }
        else
        {
            Key(name, false, shift);
            if (shift) Key("lshift", false, false);
        }
    }

    static (string name, bool shift)? KeyFor(char c) => c switch
    {
        >= 'a' and <= 'z' or >= '0' and <= '9' => (c.ToString(), false),
        >= 'A' and <= 'Z' => (char.ToLowerInvariant(c).ToString(), true),
        ' ' => ("space", false),
        '\n' => ("return", false),
        ',' or '.' or '-' or '\'' or ';' or '/' or '=' => (c.ToString(), false),
        '!' => ("1", true), '?' => ("/", true), ':' => (";", true), '"' => ("'", true),
        _ => null,
    };

    // The text a key types: Return and the like type none (the game hears them as keys).
    static string? Text(string name, bool shift) => name switch
    {
        "space" => " ",
        { Length: 1 } when shift => Shifted(name[0]).ToString(),
        { Length: 1 } => name,
        _ => null,
    };

    static char Shifted(char c) => c switch
    {
        >= 'a' and <= 'z' => char.ToUpperInvariant(c),
        '1' => '!', '/' => '?', ';' => ':', '\'' => '"',
        _ => c,
    };

    void Key(string name, bool down, bool shift)
    {
        if (!Codes(name, out var scancode, out var keycode)) { Log.Error($"Input script: unknown key '{name}'"); return; }
        Sdl.PushKey(window, down, scancode, keycode, (ushort)(shift ? 0x0001 : 0));
    }

    // SDL's scancodes (USB usage ids) and key codes for the keys scripts use.
    static bool Codes(string name, out int scancode, out int keycode)
    {
        const int Mask = 1 << 30;
        scancode = keycode = 0;
        if (name.Length == 1)
        {
            char c = name[0];
            if (c is >= 'a' and <= 'z') { scancode = 4 + (c - 'a'); keycode = c; return true; }
            if (c is >= '1' and <= '9') { scancode = 30 + (c - '1'); keycode = c; return true; }
            if (c == '0') { scancode = 39; keycode = c; return true; }
            (scancode, keycode) = c switch
            {
                '-' => (45, c), '=' => (46, c), ';' => (51, c), '\'' => (52, c), ',' => (54, c), '.' => (55, c), '/' => (56, c),
                _ => (0, 0),
            };
            return scancode != 0;
        }
        (scancode, keycode) = name switch
        {
            "return" or "enter" => (40, 13),
            "escape" => (41, 27),
            "backspace" => (42, 8),
            "tab" => (43, 9),
            "space" => (44, 32),
            "right" => (79, 79 | Mask),
            "left" => (80, 80 | Mask),
            "down" => (81, 81 | Mask),
            "up" => (82, 82 | Mask),
            "home" => (74, 74 | Mask),
            "end" => (77, 77 | Mask),
            "delete" => (76, 127),
            "lshift" => (225, 225 | Mask),
            _ => (0, 0),
        };
        return scancode != 0;
    }
}
