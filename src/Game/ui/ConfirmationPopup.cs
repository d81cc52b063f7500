using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The one yes/no question of the game, over every other screen. Each question brings its own callbacks; they are
/// forgotten before either is called, so a callback may ask the next question without losing it.
/// </summary>
public class ConfirmationPopup : UIScreenBase
{
    public const string k_templatePath = "ConfirmationPopup";

    public static ConfirmationPopup? instance;
    public static ConfirmationPopup? Instance => instance;

    /// <summary>The label that shows the question.</summary>
    public TextLocalizer? messageLocalizer;
    public Button? confirmButton;
    public Button? cancelButton;

    public Action? onConfirm;
    public Action? onCancel;

    bool setUp;
    int shownFrame;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        var go = ManagerStartup.AdoptOrInstantiate<ConfirmationPopup>(nameof(ConfirmationPopup), k_templatePath);
        // An adopted pop-up that the scene keeps inactive has not woken yet: set it up now so questions work.
        go?.GetComponent<ConfirmationPopup>()?.SetUp();
    }

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (setUp || IsDestroyedOrPending) return;
        if (!ManagerStartup.Claim(ref instance, this)) return;
        setUp = true;
        if (messageLocalizer == null) Log.Error($"ConfirmationPopup on '{GameObject.Path}' has no message label; questions show no text");
        if (confirmButton != null) confirmButton.Click += Confirm;
        else Log.Error($"ConfirmationPopup on '{GameObject.Path}' has no confirm button; only the pause button closes it");
        if (cancelButton != null) cancelButton.Click += Cancel;
        firstSelected ??= confirmButton;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance != this) return;
        if (confirmButton != null) confirmButton.Click -= Confirm;
        if (cancelButton != null) cancelButton.Click -= Cancel;
        instance = null;
    }

    protected override void Update()
    {
        // The pause button backs out of any question; held down, it does so in the first frame.
        if (InputManager.PlayerControls != null && InputManager.DefaultActions.Pause.ReadValue<float>() > 0f) Cancel();
    }

    protected override void LateUpdate()
    {
        // A minigame switches the pause button's map off; there its exit button backs out. Only a press made after
        // the question appeared counts (the press that asked must not answer it), and only after every Update, so
        // a minigame polling the same press still sees its question open and does not leave as well.
        if (IsOpen && InputManager.PlayerControls != null && Time.FrameCount > shownFrame
            && InputManager.MinigameActions.ExitMinigame.WasPressedThisFrame()) Cancel();
    }

    /// <inheritdoc/>
    public override void Show()
    {
        shownFrame = Time.FrameCount;
        base.Show();
    }

    public const string k_confirmKey = "CONFIRM", k_okKey = "OK";

    /// <summary>A notice with one button, which says OK.</summary>
    public void Show(string key, Action? onConfirm)
    {
        SetMessage(key);
        SetConfirmCaption(k_okKey);
        this.onConfirm = onConfirm;
        onCancel = null;
        if (cancelButton != null) cancelButton.GameObject.SetActive(false);
        Show();
    }

    /// <summary>A question with confirm and cancel buttons.</summary>
    public void Show(string key, Action? onConfirm, Action? onCancel)
    {
        Log.Info("Showing confirmation popup " + GameObject.Name);
        SetMessage(key);
        SetConfirmCaption(k_confirmKey);
        this.onConfirm = onConfirm;
        this.onCancel = onCancel;
        if (cancelButton != null) cancelButton.GameObject.SetActive(true);
        Show();
    }

    /// <summary>Closes the question and runs its confirm callback.</summary>
    public void Confirm() => Close(onConfirm);

    /// <summary>Closes the question and runs its cancel callback.</summary>
    public void Cancel() => Close(onCancel);

    void Close(Action? callback)
    {
        // A second press in the same frame (a click and a submit) must not answer twice.
        if (!IsOpen) return;
        onConfirm = null;
        onCancel = null;
        Hide();
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Confirmation popup callback failed: {e}"); }
    }

    void SetConfirmCaption(string key) => confirmButton?.GetComponentInChildren<TextLocalizer>(includeInactive: true)?.SetKey(key);

    /// <inheritdoc/>
    public override bool Back() { Cancel(); return true; }

    void SetMessage(string key)
    {
        if (messageLocalizer == null) return;
        if (string.IsNullOrEmpty(key)) messageLocalizer.ClearText();
        else messageLocalizer.SetKey(key);
    }

    [OnWorldReset] static void ResetStatics() => instance = null;
}
