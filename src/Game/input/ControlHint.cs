using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// Shows which control does a gameplay action on the device in use: the key's name for the keyboard, what the mouse
/// does while it was the last used, a picture of the button for the game pad. Both come from the action's own bindings, so a changed binding shows as changed.
/// </summary>
public class ControlHint : Component
{
    public const string k_padPictureFolder = "art/ui/pad/";
    const string kKeyPrefix = "<Keyboard>/", kPadPrefix = "<Gamepad>/";

    /// <summary>The action, by name ("Interact", "Move", "Pause", "ExitMinigame").</summary>
    public string action = "Interact";
    /// <summary>Its map: "Default" in the rooms, "Minigame" inside a minigame.</summary>
    public string map = "Default";
    public Label? keyLabel;
    public Image? padPicture;
    /// <summary>What the mouse does for it, a string key; empty for the action's own (a click, a click on the floor).</summary>
    public string mouseKey = "";

    public const string k_mouseClickKey = "MOUSE_CLICK", k_mouseFloorKey = "MOUSE_CLICK_FLOOR",
        k_mouseRightClickKey = "MOUSE_RIGHT_CLICK", k_mouseRightButtonKey = "MOUSE_RIGHT_BUTTON";

    bool subscribed;

    protected override void Awake()
    {
        subscribed = true;
        InputManager.onSwitchedToGamepad += Refresh;
        InputManager.onSwitchedToKeyboard += Refresh;
        PointerPlay.onMouseOrKeysChanged += Refresh;
        LocalizationManager.onLocaleChanged += Refresh;
        ControlBindings.onChanged += Refresh;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        InputManager.onSwitchedToGamepad -= Refresh;
        InputManager.onSwitchedToKeyboard -= Refresh;
        PointerPlay.onMouseOrKeysChanged -= Refresh;
        LocalizationManager.onLocaleChanged -= Refresh;
        ControlBindings.onChanged -= Refresh;
    }

    void Refresh()
    {
        if (IsDestroyedOrPending) return;
        bool pad = InputManager.IsGamepad;
        // Without an input manager (a scene opened on its own) there are no controls to tell of yet.
        if (InputManager.PlayerControls is not { } controls) return;
        var found = controls.asset.FindActionMap(map)?.FindAction(action);
        if (found == null) { Log.Error($"ControlHint on '{GameObject.Path}': there is no action '{action}' in the map '{map}'"); return; }
        if (keyLabel != null)
        {
            keyLabel.GameObject.SetActive(!pad);
            var mouse = PointerPlay.MouseLast ? MouseKey() : "";
            keyLabel.Text = mouse.Length > 0 ? LocalizationManager.GetLocalizedString(mouse) : KeyNames(found);
        }
        if (padPicture != null)
        {
            padPicture.GameObject.SetActive(pad);
            var control = found.Bindings.Select(b => b.Path).FirstOrDefault(p => p != null && p.StartsWith(kPadPrefix, StringComparison.Ordinal));
            // A button without a picture of its own keeps the last one rather than showing none.
            if (control != null && Resources.Load<Texture>(k_padPictureFolder + control[kPadPrefix.Length..].Split('/')[0] + ".svg") is { } picture)
                padPicture.Texture = picture;
        }
    }

    // What the mouse does in the rooms and for a minigame's press; a minigame's other keys have no mouse word here.
    string MouseKey() => mouseKey.Length > 0 ? mouseKey : (map, action) switch
    {
        ("Default", "Interact") or ("Minigame", "Interact") => k_mouseClickKey,
        ("Default", "Move") => k_mouseFloorKey,
        ("Default", "Pause") => k_mouseRightClickKey,
        ("Default", "Throw") => k_mouseRightButtonKey,
        _ => "",
    };

    // The parts of a direction composite in the order players know them (W A S D).
    static readonly string[] partOrder = ["up", "left", "down", "right"];

    /// <summary>The keys of an action's first keyboard binding (all parts of a composite), as a player reads them.</summary>
    public static string KeyNames(InputAction action)
    {
        var keys = new List<(int order, string name)>();
        foreach (var b in action.Bindings)
        {
            if (b.IsComposite) { if (keys.Count > 0) break; continue; }
            if (b.Path == null || !b.Path.StartsWith(kKeyPrefix, StringComparison.Ordinal)) { if (keys.Count > 0 && !b.IsPartOfComposite) break; continue; }
            int order = b.IsPartOfComposite ? Array.IndexOf(partOrder, b.Name) : 0;
            keys.Add((order < 0 ? partOrder.Length + keys.Count : order, KeyName(b.Path[kKeyPrefix.Length..])));
            if (!b.IsPartOfComposite) break;
        }
        return string.Join(" ", keys.OrderBy(k => k.order).Select(k => k.name));
    }

    /// <summary>A key as a player reads it: letters in capitals, arrows as arrows, named keys from the string table.</summary>
    public static string KeyName(string control) => control switch
    {
        "upArrow" => "↑",
        "downArrow" => "↓",
        "leftArrow" => "←",
        "rightArrow" => "→",
        { Length: 1 } => control.ToUpperInvariant(),
        _ => LocalizationManager.GetLocalizedString("KEY_" + control.ToUpperInvariant()) is var named && !named.StartsWith(LocalizationManager.k_NotFound, StringComparison.Ordinal)
            ? named : char.ToUpperInvariant(control[0]) + control[1..],
    };
}
