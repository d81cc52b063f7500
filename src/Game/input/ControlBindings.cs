using Engine.Core;
using Engine.Input;

namespace Vantor;

/// <summary>
/// The player's own controls: which key and which pad button does each gameplay action, and whether the actions
/// that are held (winding the music box, the flush) are held or switched on and off by a press. Both are kept as
/// preferences; the bindings as one JSON object of the changed ones, so a preference file from before keeps the
/// described controls.
/// </summary>
public static class ControlBindings
{
    public const string k_bindingsKey = "Bindings";
    public const string k_holdModeKey = "HoldActions";
    const string kKeyPrefix = "<Keyboard>/", kPadPrefix = "<Gamepad>/";

    /// <summary>One rebindable line: an action, or one direction of a composite, of a map.</summary>
    public sealed record Row(string Map, string Action, string? Part, string CaptionKey, string? FixedPad = null);

    /// <summary>The rows of the controls page, the rooms' map first.</summary>
    public static readonly Row[] Rows =
    [
        new("Default", "Move", "up", "CONTROL_UP", "<Gamepad>/leftStick"),
        new("Default", "Move", "down", "CONTROL_DOWN", "<Gamepad>/leftStick"),
        new("Default", "Move", "left", "CONTROL_LEFT", "<Gamepad>/leftStick"),
        new("Default", "Move", "right", "CONTROL_RIGHT", "<Gamepad>/leftStick"),
        new("Default", "Interact", null, "CONTROL_INTERACT"),
        new("Default", "Throw", null, "CONTROL_THROW"),
        new("Default", "Pause", null, "CONTROL_PAUSE"),
        new("Minigame", "Interact", null, "CONTROL_MG_INTERACT"),
        new("Minigame", "Accept", null, "CONTROL_MG_ACCEPT"),
        new("Minigame", "ExitMinigame", null, "CONTROL_MG_EXIT"),
        new("Minigame", "LiftWeight", "negative", "CONTROL_MG_LIFT_LEFT"),
        new("Minigame", "LiftWeight", "positive", "CONTROL_MG_LIFT_RIGHT"),
    ];

    /// <summary>Whether the held actions are switched by a press instead of held.</summary>
    public static bool ToggleHolds { get; private set; }

    /// <summary>Raised after a binding changed (one, a reset or the stored ones read).</summary>
    public static event Action? onChanged;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initialize() => VantorPrefs.ReadNowOrWhenReady(ReadPreferences);

    static void ReadPreferences()
    {
        ToggleHolds = false;
        if (VantorPrefs.HasKey(k_holdModeKey))
        {
            if (VantorPrefs.TryGetNumber(k_holdModeKey, out var v) && v is 0 or 1) ToggleHolds = v == 1;
            else Log.Warning($"The stored '{k_holdModeKey}' is not 0 (hold) or 1 (toggle); holding is kept");
        }
        ApplyStored();
    }

    /// <summary>Puts the stored bindings on the live controls; a stored value that is not readable is logged and the defaults kept.</summary>
    public static void ApplyStored()
    {
        if (InputManager.PlayerControls is not { } controls || !VantorPrefs.Initialized) return;
        if (!VantorPrefs.HasKey(k_bindingsKey)) { controls.asset.RemoveAllBindingOverrides(); onChanged?.Invoke(); return; }
        var text = VantorPrefs.GetString(k_bindingsKey);
        if (!controls.asset.LoadBindingOverridesFromJson(text, $"the stored '{k_bindingsKey}'"))
        {
            // Half a set could leave two actions on one key: all or nothing.
            controls.asset.RemoveAllBindingOverrides();
            Log.Warning($"The stored '{k_bindingsKey}' is not usable; the default controls are used");
        }
        onChanged?.Invoke();
    }

    public static void SetToggleHolds(bool on)
    {
        ToggleHolds = on;
        VantorPrefs.SetInt(k_holdModeKey, on ? 1 : 0);
        // The hints that say "hold" change their words.
        onChanged?.Invoke();
    }

    /// <summary>
    /// A text with the controls it names filled in: "{key:Minigame/Interact}" becomes that action's key as bound now,
    /// "{pad:Minigame/Interact}" its pad button. A text naming none is given back as it is.
    /// </summary>
    public static string NameControls(string text)
    {
        if (!text.Contains("{key:", StringComparison.Ordinal) && !text.Contains("{pad:", StringComparison.Ordinal)) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('{', at);
            int close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0) { sb.Append(text, at, text.Length - at); break; }
            sb.Append(text, at, open - at);
            var token = text.AsSpan(open + 1, close - open - 1);
            bool pad = token.StartsWith("pad:");
            var action = token.StartsWith("key:") || pad ? InputManager.PlayerControls?.asset.FindAction(token[4..].ToString()) : null;
            if (action == null && (token.StartsWith("key:") || pad))
            {
                // Without the controls (a scene opened on its own) the text keeps its own wording, minus the token.
                if (InputManager.PlayerControls != null) Log.Error($"A text names the control '{token.ToString()}', which is no action");
            }
            else if (action == null) sb.Append(text, open, close - open + 1);
            else if (pad) sb.Append(DisplayName(FirstPadPath(action)));
            else sb.Append(ControlHint.KeyNames(action));
            at = close + 1;
        }
        return sb.ToString();
    }

    static string? FirstPadPath(InputAction action)
    {
        foreach (var b in action.Bindings)
            if (b.Path != null && b.Path.StartsWith(kPadPrefix, StringComparison.Ordinal)) return b.Path;
        return null;
    }

    static InputAction? Find(Row row) => InputManager.PlayerControls?.asset.FindActionMap(row.Map)?.FindAction(row.Action);

    /// <summary>Where in the action's bindings the row's key (or pad button) is; -1 when it has none.</summary>
    public static int BindingIndex(Row row, bool pad)
    {
        if (Find(row) is not { } action || pad && row.FixedPad != null) return -1;
        var prefix = pad ? kPadPrefix : kKeyPrefix;
        var bindings = action.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsComposite || (row.Part != null) != b.IsPartOfComposite) continue;
            if (row.Part != null && !string.Equals(b.Name, row.Part, StringComparison.OrdinalIgnoreCase)) continue;
            var path = action.DefaultBindingPath(i);
            if (path != null && path.StartsWith(prefix, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The control path the row uses now on the keyboard or the pad; null when it has none.</summary>
    public static string? CurrentPath(Row row, bool pad)
    {
        if (pad && row.FixedPad != null) return row.FixedPad;
        int i = BindingIndex(row, pad);
        return i < 0 ? null : Find(row)!.Bindings[i].Path;
    }

    static string? DefaultPath(Row row, bool pad)
    {
        if (pad && row.FixedPad != null) return row.FixedPad;
        int i = BindingIndex(row, pad);
        return i < 0 ? null : Find(row)!.DefaultBindingPath(i);
    }

    /// <summary>
    /// The other row of the same map that uses <paramref name="path"/>, or null. Rows that share a control as
    /// described (the minigame's Interact and Accept on the pad's south button) do not count.
    /// </summary>
    public static Row? ConflictFor(Row row, string path)
    {
        bool pad = path.StartsWith(kPadPrefix, StringComparison.Ordinal);
        foreach (var other in Rows)
        {
            if (other == row || other.Map != row.Map) continue;
            if (!string.Equals(CurrentPath(other, pad), path, StringComparison.OrdinalIgnoreCase)) continue;
            if (string.Equals(DefaultPath(other, pad), DefaultPath(row, pad), StringComparison.OrdinalIgnoreCase)
                && string.Equals(DefaultPath(row, pad), path, StringComparison.OrdinalIgnoreCase)) continue;
            return other;
        }
        return null;
    }

    /// <summary>Whether the row's key or pad button is one another row of its map uses too.</summary>
    public static bool InConflict(Row row)
    {
        foreach (var pad in (ReadOnlySpan<bool>)[false, true])
            if (CurrentPath(row, pad) is { } p && ConflictFor(row, p) != null) return true;
        return false;
    }

    /// <summary>
    /// Binds the row's key (a keyboard path) or pad button (a pad path) to <paramref name="path"/> and keeps it. A
    /// control another row of the map uses is refused: that row is given back in <paramref name="conflict"/>.
    /// </summary>
    public static bool Rebind(Row row, string path, out Row? conflict)
    {
        conflict = null;
        bool pad = path.StartsWith(kPadPrefix, StringComparison.Ordinal);
        int index = BindingIndex(row, pad);
        if (index < 0 || Find(row) is not { } action) return false;
        conflict = ConflictFor(row, path);
        if (conflict != null) return false;
        if (string.Equals(action.DefaultBindingPath(index), path, StringComparison.OrdinalIgnoreCase)) action.RemoveBindingOverride(index);
        else if (!action.ApplyBindingOverride(index, path)) return false;
        Store();
        return true;
    }

    /// <summary>Every action back on its described controls.</summary>
    public static void ResetToDefaults()
    {
        InputManager.PlayerControls?.asset.RemoveAllBindingOverrides();
        Store();
    }

    static void Store()
    {
        if (InputManager.PlayerControls is { } controls) VantorPrefs.SetString(k_bindingsKey, controls.asset.SaveBindingOverridesAsJson());
        onChanged?.Invoke();
    }

    /// <summary>A control as a player reads it: the key's name, or the pad button's from the string table.</summary>
    public static string DisplayName(string? path)
    {
        if (path == null) return "";
        if (path.StartsWith(kKeyPrefix, StringComparison.Ordinal)) return ControlHint.KeyName(path[kKeyPrefix.Length..]);
        var control = path.StartsWith(kPadPrefix, StringComparison.Ordinal) ? path[kPadPrefix.Length..] : path;
        var named = LocalizationManager.GetLocalizedString("PAD_" + control.ToUpperInvariant());
        return named.StartsWith(LocalizationManager.k_NotFound, StringComparison.Ordinal) ? control : named;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        ToggleHolds = false;
        onChanged = null;
    }
}

/// <summary>
/// A button the game asks to be held, as the player chose: following the button while it is down, or, with
/// <see cref="ControlBindings.ToggleHolds"/>, on at one press and off at the next. Reports each change once.
/// </summary>
public sealed class HeldButton
{
    readonly Action<bool> changed;
    InputAction? action;
    bool down;

    public HeldButton(Action<bool> changed) => this.changed = changed;

    /// <summary>Whether it counts as held now.</summary>
    public bool Held { get; private set; }

    public void Attach(InputAction? to)
    {
        Detach();
        action = to;
        if (action == null) return;
        action.Performed += OnPerformed;
        action.Canceled += OnCanceled;
    }

    public void Detach()
    {
        if (action == null) return;
        action.Performed -= OnPerformed;
        action.Canceled -= OnCanceled;
        action = null;
        down = false;
    }

    /// <summary>Lets go whatever the mode (the player walked away, the scene is leaving).</summary>
    public void Release() => Set(false);

    void OnPerformed(InputAction.CallbackContext _)
    {
        // One press performs more than once (a press, then a hold): only its first counts.
        if (down) return;
        down = true;
        Set(!ControlBindings.ToggleHolds || !Held);
    }

    void OnCanceled(InputAction.CallbackContext _)
    {
        down = false;
        if (!ControlBindings.ToggleHolds) Set(false);
    }

    void Set(bool held)
    {
        if (Held == held) return;
        Held = held;
        changed(held);
    }
}
