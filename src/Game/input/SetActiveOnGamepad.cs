using Engine.Core;

namespace Vantor;

/// <summary>Shows its object only in one input mode: with a game pad, or with the keyboard and mouse. It keeps listening while hidden.</summary>
public class SetActiveOnGamepad : Component
{
    public bool visibleOnGamepad = true;

    bool subscribed;

    protected override void Awake()
    {
        subscribed = true;
        InputManager.onSwitchedToGamepad += OnGamepad;
        InputManager.onSwitchedToKeyboard += OnKeyboard;
        if (InputManager.IsGamepad) OnGamepad(); else OnKeyboard();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        InputManager.onSwitchedToGamepad -= OnGamepad;
        InputManager.onSwitchedToKeyboard -= OnKeyboard;
    }

    void OnGamepad() { if (!IsDestroyedOrPending) GameObject.SetActive(visibleOnGamepad); }
    void OnKeyboard() { if (!IsDestroyedOrPending) GameObject.SetActive(!visibleOnGamepad); }
}
