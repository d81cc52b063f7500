using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The touch overlay: on-screen buttons that fingers on the touch screen press. The gameplay actions bind only pad,
/// keyboard and mouse controls, so the overlay acts as a game pad of its own. It is closed on the title screen and
/// while the pause menu is open, and open in every other scene.
/// </summary>
public class MobileControls : Component
{
    public const string k_templatePath = "MobileCanvas";
    public const string k_objectName = "MobileControls";
    public const string k_titleScene = "TitleScreen";

    static MobileControls? instance;
    public static MobileControls? Instance => instance;
    public static bool IsTitleScreen => TitleScreen.IsOnTitleScreen;

    public CanvasGroup? canvasGroup;
    public float startAlpha = 1f;
    /// <summary>Whether the overlay takes touches now.</summary>
    public bool IsOpen { get; private set; } = true;

    readonly List<TouchButton> buttons = new();
    SimulatedGamepad? pad;
    GamepadButtons held;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.AdoptOrInstantiate<MobileControls>(k_objectName, k_templatePath);

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup != null) startAlpha = canvasGroup.Alpha;
        buttons.AddRange(GameObject.GetComponentsInChildren<TouchButton>(includeInactive: true));
        if (IsTitleScreen) CloseControls(); else ApplyLook();
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        PauseMenu.onShown += CloseControls;
        PauseMenu.onHidden += OpenControls;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDisable()
    {
        PauseMenu.onShown -= CloseControls;
        PauseMenu.onHidden -= OpenControls;
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        Release();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        pad?.Unplug();
        instance = null;
    }

    void OnActiveSceneChanged(Scene left, Scene entered)
    {
        if (entered.Name == k_titleScene) CloseControls(); else OpenControls();
    }

    public void OpenControls() => SetOpen(true);
    public void CloseControls() => SetOpen(false);

    void SetOpen(bool open)
    {
        IsOpen = open;
        ApplyLook();
        if (!open) Release();
    }

    // Keyboard, mouse and pad players never see it: the overlay appears with the first finger on the screen.
    void ApplyLook()
    {
        if (canvasGroup == null) return;
        bool shown = IsOpen && shownForTouch;
        canvasGroup.Interactable = shown;
        canvasGroup.Alpha = shown ? startAlpha : 0f;
        canvasGroup.BlocksPointer = shown;
    }

    bool shownForTouch;

    protected override void Update()
    {
        var screen = Touchscreen.Current;
        if (screen == null) { Release(); return; }
        var touches = screen.Touches;
        if (!shownForTouch)
        {
            for (int t = 0; t < touches.Count && !shownForTouch; t++) shownForTouch = touches[t].Press.IsPressed;
            if (!shownForTouch) return;
            ApplyLook();
        }
        if (!IsOpen) { Release(); return; }
        var down = GamepadButtons.None;
        for (int t = 0; t < touches.Count; t++)
        {
            if (!touches[t].Press.IsPressed) continue;
            var at = touches[t].ReadVector2();
            for (int b = 0; b < buttons.Count; b++)
                if (buttons[b].IsActiveAndEnabled && buttons[b].Contains(at)) down |= buttons[b].button;
        }
        Feed(down);
    }

    void Feed(GamepadButtons down)
    {
        if (down == held) return;
        // The overlay's own pad comes into being with the first touch on it, and stays.
        pad ??= new SimulatedGamepad(index: 90);
        pad.Release(held & ~down);
        pad.Press(down & ~held);
        held = down;
    }

    void Release() { if (held != GamepadButtons.None) Feed(GamepadButtons.None); }

    [OnWorldReset] static void ResetStatics() => instance = null;
}

/// <summary>An on-screen button of the touch overlay: while a finger is on it, the overlay's pad holds its button.</summary>
public class TouchButton : Component
{
    public GamepadButtons button = GamepadButtons.South;

    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    /// <summary>Whether a point in window pixels lies on the button.</summary>
    public bool Contains(Vector2 windowPoint) => rect != null && rect.ScreenRect.Contains(windowPoint);
}
