using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The boat at the terminal. On the first trip of a game the boat is named (typed on the keyboard, or picked on the
/// on-screen keyboard with the pad, the mouse or a finger); the name is stored once, when the naming ends, and
/// later trips never touch it. Then the boat sails off to the rock.
/// </summary>
public class BoatManager : MinigameBase
{
    public const string k_VisitedOutside = "lighthouse_outside";
    public const float k_SailSeconds = 4f;
    const float k_FadeSeconds = 1f;

    /// <summary>The group that holds the boat picture.</summary>
    public CanvasGroup? boatObj;
    public InputField? nameField;
    /// <summary>The name on the boat's hull.</summary>
    public Label? boatName;
    /// <summary>The group of the naming screen (the field, its prompt and the on-screen keyboard).</summary>
    public CanvasGroup? nameGroup;
    public OnScreenKeyboard? keyboard;
    public SceneAssetReference destination = new(OutsideManager.k_SceneName);

    bool naming, sailing;

    /// <summary>True while the boat is being named.</summary>
    public bool IsNaming => naming;

    protected override void Start()
    {
        base.Start();
        if (boatObj != null) boatObj.Alpha = 0f;
        if (nameGroup != null) { nameGroup.Alpha = 0f; nameGroup.Interactable = false; }
        if (boatName != null) boatName.Text = GameManager.instance?.GetName(OutsideManager.k_BoatNameKey) ?? "";
        if (!GameManager.HasSceneCount(k_VisitedOutside) && nameField != null)
        {
            naming = true;
            if (nameGroup != null)
            {
                nameGroup.Interactable = true;
                Tween.Value(0f, 1f, k_FadeSeconds, a => nameGroup.Alpha = a).SetEase(Ease.Linear).SetTarget(nameGroup);
            }
            nameField.Submitted += OnSubmitted;
            if (keyboard != null) { keyboard.field = nameField; keyboard.Done += Commit; }
            InputManager.onSwitchedToGamepad += SelectForDevice;
            InputManager.onSwitchedToKeyboard += SelectForDevice;
            SelectForDevice();
            return;
        }
        if (boatObj != null) boatObj.Alpha = 1f;
        SailOff();
    }

    // Typing goes to the field; the pad starts on the keys.
    void SelectForDevice()
    {
        if (!naming) return;
        ((Selectable?)(InputManager.IsGamepad && keyboard != null ? keyboard.FirstKey : null) ?? nameField)?.Select();
    }

    protected override void OnDestroy()
    {
        InputManager.onSwitchedToGamepad -= SelectForDevice;
        InputManager.onSwitchedToKeyboard -= SelectForDevice;
        if (nameField != null) nameField.Submitted -= OnSubmitted;
        if (keyboard != null) keyboard.Done -= Commit;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!naming) return;
        TakeTypingFromTheKeys();
        var minigame = InputManager.instance?.playerControls?.Minigame;
        if (minigame == null) return;
        // The pad's accept button types the selected key; its naming ends with the keyboard's done key or back.
        bool accept = minigame.Value.Accept.WasPressedThisFrame() && !InputManager.IsGamepad;
        if (accept || minigame.Value.ExitMinigame.WasPressedThisFrame()) Commit();
    }

    // Text from the keyboard while the pad's selection is on the on-screen keys (letters drive no action, so they do
    // not switch the mode): the field takes the focus and this frame's letters, none lost.
    void TakeTypingFromTheKeys()
    {
        var typed = Engine.Input.TextInput.Typed;
        if (typed.Length == 0 || nameField == null || !nameField.IsInteractable()) return;
        if (EventSystem.Current?.CurrentSelectedGameObject == nameField.GameObject) return;
        nameField.Select();
        foreach (var c in typed) nameField.OnTextInput(c);
    }

    void OnSubmitted(string _) => Commit();

    /// <summary>Ends the naming (once): the name is stored and painted on the boat, which fades in and sails.</summary>
    public void Commit()
    {
        if (!naming) return;
        naming = false;
        var name = (nameField?.Text ?? "").Trim();
        GameManager.instance?.SetName(OutsideManager.k_BoatNameKey, name);
        if (boatName != null) boatName.Text = name;
        if (nameGroup != null)
        {
            nameGroup.Interactable = false;
            Tween.Value(nameGroup.Alpha, 0f, k_FadeSeconds / 2, a => nameGroup.Alpha = a).SetEase(Ease.Linear).SetTarget(nameGroup);
        }
        if (boatObj != null) Tween.Value(0f, 1f, k_FadeSeconds, a => boatObj.Alpha = a).SetEase(Ease.Linear).SetTarget(boatObj);
        EventSystem.Current?.SetSelectedGameObject(null);
        SailOff();
    }

    void SailOff()
    {
        if (sailing) return;
        sailing = true;
        StartCoroutine(Sail());
    }

    IEnumerator Sail()
    {
        // The boat pulls away to the right once it has been seen.
        var boat = boatObj?.GetComponent<RectTransform>();
        if (boat != null)
        {
            var from = boat.AnchoredPosition;
            Tween.Value(0f, 1100f, k_SailSeconds - 1.2f, x => boat.AnchoredPosition = from + new System.Numerics.Vector2(x, 0f))
                .SetDelay(1.2f).SetEase(Ease.InQuad).SetTarget(boat);
        }
        yield return new WaitForSeconds(k_SailSeconds);
        var scene = destination?.SceneName;
        if (string.IsNullOrEmpty(scene) || !SceneManager.SceneExists(scene)) { Log.Error($"BoatManager on '{GameObject.Path}' sails for '{scene}', which is not a scene; the boat stays"); yield break; }
        SceneManager.LoadScene(scene);
    }
}
