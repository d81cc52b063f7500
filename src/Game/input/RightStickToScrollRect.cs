/*
 * Awake builds the stick action, the enable and disable hooks switch it with the component, and
 * Update adds each frame's tilt to the view's normalized position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>Scrolls its scroll view with the game pad's right stick: full tilt crosses the whole view in one second.</summary>
public class RightStickToScrollRect : Component
{
    public ScrollRect? scrollRect;
    public InputAction? rightStickAction;

    protected override void Awake()
    {
        // A view assigned beforehand wins over the lookup; with neither, Update returns early
        // every frame.
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect == null) Log.Error($"RightStickToScrollRect on '{GameObject.Path}' has no scroll view");
        rightStickAction = new InputAction("ScrollRectControl", InputActionType.Value, "<Gamepad>/rightStick");
    }

    protected override void OnEnable() => rightStickAction?.Enable();
    protected override void OnDisable() => rightStickAction?.Disable();
    protected override void OnDestroy() => rightStickAction?.Disable();

    protected override void Update()
    {
        if (scrollRect == null || rightStickAction == null) return;
        var stick = rightStickAction.ReadValue<Vector2>();
        if (stick == Vector2.Zero) return;
        // Unscaled time keeps the speed independent of the game's time scale: a tilt of 0.5 over
        // 0.1 s adds 0.05.
        var p = scrollRect.NormalizedPosition + stick * Time.UnscaledDeltaTime;
        // Without the clamp, a held stick would push the position past the 0 to 1 range.
        scrollRect.NormalizedPosition = new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
