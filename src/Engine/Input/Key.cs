namespace Engine.Input;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Engine key codes, independent of any platform's numbering.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>Space bar.</summary>
    Space, Enter, Tab, Backquote, Quote, Semicolon, Comma, Period, Slash, Backslash,
    LeftBracket, RightBracket, Minus, Equals,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Digit0,
    LeftShift, RightShift, LeftAlt, RightAlt, LeftCtrl, RightCtrl, LeftMeta, RightMeta, ContextMenu,
    Escape, LeftArrow, RightArrow, UpArrow, DownArrow, Backspace, PageDown, PageUp, Home, End,
    Insert, Delete, CapsLock, NumLock, PrintScreen, ScrollLock, Pause,
    NumpadEnter, NumpadDivide, NumpadMultiply, NumpadPlus, NumpadMinus, NumpadPeriod, NumpadEquals,
    Numpad0, Numpad1, Numpad2, Numpad3, Numpad4, Numpad5, Numpad6, Numpad7, Numpad8, Numpad9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>One past the last key; not a key.</summary>
    Count,
}
#pragma warning restore CS1591

/// <summary>The names keys go by: control names in binding paths ("space", "upArrow") and the older key names ("space", "up", "[1]").</summary>
public static class KeyNames
{
    static readonly string[] controlNames = new string[(int)Key.Count];
    static readonly string[] legacyNames = new string[(int)Key.Count];
    static readonly Dictionary<string, Key> byLegacyName = new(StringComparer.OrdinalIgnoreCase);

    static KeyNames()
    {
        for (int i = 1; i < (int)Key.Count; i++)
        {
            string n = ((Key)i).ToString();
            controlNames[i] = char.ToLowerInvariant(n[0]) + n[1..];
            legacyNames[i] = controlNames[i].ToLowerInvariant();
        }
        for (var k = Key.A; k <= Key.Z; k++) legacyNames[(int)k] = ((char)('a' + (k - Key.A))).ToString();
        for (int d = 0; d <= 9; d++)
        {
            legacyNames[(int)DigitKey(d)] = d.ToString();
            legacyNames[(int)(Key.Numpad0 + d)] = "[" + d + "]";
        }
        void L(Key k, string name) => legacyNames[(int)k] = name;
        L(Key.Enter, "return"); L(Key.NumpadEnter, "enter");
        L(Key.UpArrow, "up"); L(Key.DownArrow, "down"); L(Key.LeftArrow, "left"); L(Key.RightArrow, "right");
        L(Key.LeftShift, "left shift"); L(Key.RightShift, "right shift"); L(Key.LeftAlt, "left alt"); L(Key.RightAlt, "right alt");
        L(Key.LeftCtrl, "left ctrl"); L(Key.RightCtrl, "right ctrl"); L(Key.LeftMeta, "left cmd"); L(Key.RightMeta, "right cmd");
        L(Key.ContextMenu, "menu"); L(Key.PageDown, "page down"); L(Key.PageUp, "page up");
        L(Key.CapsLock, "caps lock"); L(Key.NumLock, "numlock"); L(Key.PrintScreen, "print"); L(Key.ScrollLock, "scroll lock");
        L(Key.Backquote, "`"); L(Key.Quote, "'"); L(Key.Semicolon, ";"); L(Key.Comma, ","); L(Key.Period, ".");
        L(Key.Slash, "/"); L(Key.Backslash, "\\"); L(Key.LeftBracket, "["); L(Key.RightBracket, "]");
        L(Key.Minus, "-"); L(Key.Equals, "=");
        L(Key.NumpadDivide, "[/]"); L(Key.NumpadMultiply, "[*]"); L(Key.NumpadPlus, "[+]"); L(Key.NumpadMinus, "[-]");
        L(Key.NumpadPeriod, "[.]"); L(Key.NumpadEquals, "equals");
        for (int i = 1; i < (int)Key.Count; i++) byLegacyName[legacyNames[i]] = (Key)i;
    }

    static Key DigitKey(int d) => d == 0 ? Key.Digit0 : Key.Digit1 + (d - 1);

    /// <summary>The key's control name in binding paths, e.g. "space" in "&lt;Keyboard&gt;/space".</summary>
    public static string ControlName(Key key) => key > Key.None && key < Key.Count ? controlNames[(int)key] : "";

    /// <summary>The key's older name, e.g. "h", "space", "escape", "up", "1" or "[1]" for the keypad.</summary>
    public static string LegacyName(Key key) => key > Key.None && key < Key.Count ? legacyNames[(int)key] : "";

    /// <summary>Looks a key up by its older name (case-insensitive); false for an unknown name.</summary>
    public static bool TryParse(string name, out Key key) => byLegacyName.TryGetValue(name ?? "", out key);
}
