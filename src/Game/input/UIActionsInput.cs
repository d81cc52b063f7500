using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>Feeds the menus' input module from the "UI" map of <see cref="UIControls"/>.</summary>
[ExecutionOrder(-2)]
public class UIActionsInput : Component, IUIInput
{
    UIControls? controls;
    UIControls.UIActions ui;

    public UIControls? Controls => controls;

    protected override void Awake()
    {
        controls = new UIControls();
        ui = controls.UI;
        var module = GetComponent<UIInputModule>();
        if (module != null) module.Input = this;
        else Log.Error($"'{GameObject.Path}' has no UIInputModule for the UI actions to drive");
    }

    protected override void OnEnable() => controls?.UI.Enable();
    protected override void OnDisable() => controls?.UI.Disable();
    protected override void OnDestroy() => controls?.Dispose();

    // While a field or a page has the keyboard its keys type: they neither move the selection nor press a button,
    // and only Escape backs out (Backspace deletes). The pad, the stick, the mouse and touch go on as ever.
    public Vector2 Navigate => Typing(ui.Navigate) ? Vector2.Zero : ui.Navigate.ReadValue<Vector2>();
    public bool SubmitPressed => ui.Submit.WasPressedThisFrame() && !Typing(ui.Submit);
    public bool CancelPressed => ui.Cancel.WasPressedThisFrame()
        && (!Typing(ui.Cancel) || Keyboard.Current?.WasPressedThisFrame(Key.Escape) == true);

    static bool Typing(InputAction action) => TextInput.IsCaptured && action.ActiveControl?.Device is Keyboard;
    // With the pointer hidden or locked (game-pad mode) the menus follow navigation only.
    // A finger on the screen points whatever the mode: touch has no pointer to hide.
    public Vector2? Point => Touching(out var finger) ? finger : Cursor.IsDrawn ? ui.Point.ReadValue<Vector2>() : null;

    static bool Touching(out Vector2 at)
    {
        var touch = Touchscreen.Current;
        at = default;
        if (touch == null || !(touch.Press.IsPressed || touch.Press.WasReleasedThisFrame)) return false;
        at = touch.Position.ReadVector2();
        return true;
    }
    public bool ClickPressed => ui.Click.WasPressedThisFrame();
    public bool ClickReleased => ui.Click.WasReleasedThisFrame();
    public float Scroll => ui.ScrollWheel.ReadValue<Vector2>().Y;
    public ReadOnlySpan<char> TypedText => TextInput.Typed;
    public ReadOnlySpan<Key> KeyDowns => TextInput.KeyDowns;
}
