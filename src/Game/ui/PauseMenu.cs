using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The one menu with two faces: on the title it offers new game and continue, during play resume and save; options,
/// achievements and quit are always there. Open, it holds every gameplay action off but Pause and gives back exactly
/// the set that was on. The game's clock goes on: parts that must stop listen to <see cref="onShown"/>/<see cref="onHidden"/>.
/// A button with nothing to open is not shown.
/// </summary>
public class PauseMenu : UIScreenBase
{
    public const string k_templatePath = "PauseMenu";
    public const string k_titleCanvasName = "TitleCanvas";
    public const string k_tipKeyPrefix = "TIP_";
    public const string k_jokeFlag = "hasPauseJoke";
    public const string k_jokeKnot = "menu";
    const int kTipCount = 5;
    const float kTipSeconds = 300f;
    const float kJokeDelay = 1f;

    static PauseMenu? instance;
    public static PauseMenu? Instance => instance;

    /// <summary>True from <see cref="Show()"/> until <see cref="Resume"/> or <see cref="Hide"/>.</summary>
    public static bool isPaused;
    public static event Action? onShown;
    public static event Action? onHidden;

    public Button? resumeButton, restartButton, continueButton, saveButton, achievementsButton, optionsButton, exitButton;
    public AudioClip? menuSound, selectSound;
    /// <summary>The first scene of a new game.</summary>
    public SceneAssetReference prologueScene = new();
    /// <summary>Panels shown and hidden in place; a button without its panel is not shown.</summary>
    public GameObject? optionsMenu, achievements;
    public GameObject? tgLink;
    /// <summary>The hint line, shown during play only.</summary>
    public TextLocalizer? tips;
    /// <summary>What only the pause face shows: the dimmed backdrop and the heading.</summary>
    public GameObject? pauseFace;
    /// <summary>The template of the achievements list the menu brings along when the scene gives it none.</summary>
    public string achievementsTemplate = "";
    /// <summary>The controls page, made from <see cref="controlsTemplate"/> over the options panel's place.</summary>
    public string controlsTemplate = "";
    public GameObject? controlsPage;
    const int kPanelOverMenu = 5;

    /// <summary>The title screen's own canvas, found when the title is entered.</summary>
    public Canvas? titleCanvas;
    public int currentTip;
    /// <summary>The gameplay actions that were on when the menu opened; they come back on resume.</summary>
    public readonly List<InputAction> prevEnabledActions = new();

    bool setUp, subscribed, starting, titleFaceShown;

    public static bool IsTitleScreen => TitleScreen.IsOnTitleScreen;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        var go = ManagerStartup.AdoptOrInstantiate<PauseMenu>(nameof(PauseMenu), k_templatePath);
        // A menu the scene keeps inactive has not woken yet: set it up now so the pause action finds it.
        go?.GetComponent<PauseMenu>()?.SetUp();
    }

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (setUp || IsDestroyedOrPending) return;
        if (!ManagerStartup.Claim(ref instance, this)) return;
        setUp = true;
        TitleScreen.onEnteredTitleScreen += OnEnteredTitleScreen;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        GameManager.onWillLoadGame += Hide;
        Wire(resumeButton, Resume);
        Wire(restartButton, NewGame);
        Wire(continueButton, () => OpenSaveScreen(SaveScreen.ScreenMode.Loading));
        Wire(saveButton, () => OpenSaveScreen(SaveScreen.ScreenMode.Saving));
        Wire(optionsButton, ToggleOptions);
        Wire(achievementsButton, ToggleAchievements);
        Wire(exitButton, Quit);
        GameManager.onGameLoaded += MarkSaved;
        BringAchievements();
        BringControls();
        Subscribe();
        if (!IsTitleScreen) GameObject.SetActive(false);
    }

    // The list lives as long as the menu and draws over it, on the title as in play.
    void BringAchievements()
    {
        if (achievements != null || achievementsTemplate.Length == 0) return;
        achievements = GameObject.Instantiate(achievementsTemplate);
        if (achievements == null) return;
        GameObject.DontDestroyOnLoad(achievements);
        achievements.SetActive(false);
        if (achievements.GetComponent<Canvas>() is { } panel && GetComponent<Canvas>() is { } own) panel.SortingOrder = own.SortingOrder + kPanelOverMenu;
    }

    void BringControls()
    {
        if (controlsPage != null || controlsTemplate.Length == 0 || optionsMenu == null) return;
        controlsPage = GameObject.Instantiate(controlsTemplate, Transform);
        if (controlsPage == null) return;
        controlsPage.SetActive(false);
        if (optionsMenu.GetComponent<OptionsManager>()?.controlsButton is { } open) open.Click += OpenControls;
    }

    /// <summary>The controls page in place of the options panel; backing out of it gives the panel back.</summary>
    public void OpenControls()
    {
        if (controlsPage == null || optionsMenu == null) return;
        optionsMenu.SetActive(false);
        controlsPage.SetActive(true);
        if (controlsPage.GetComponent<ControlsPage>()?.WireNavigation() is { } first) Reselect(first);
    }

    void CloseControls()
    {
        if (controlsPage == null) return;
        controlsPage.SetActive(false);
        if (optionsMenu == null) return;
        optionsMenu.SetActive(true);
        var options = optionsMenu.GetComponent<OptionsManager>();
        options?.WireNavigation(optionsButton);
        Reselect(options?.controlsButton);
    }

    protected override void LateUpdate()
    {
        // The list's own close button hides it without the menu: the title picture comes back all the same.
        if (titleCanvas != null && !titleCanvas.Enabled && (achievements == null || !achievements.ActiveSelf)) titleCanvas.Enabled = true;
    }

    static void Wire(Button? button, Action action) { if (button != null) button.Click += action; }

    void Subscribe()
    {
        if (subscribed || InputManager.PlayerControls == null) return;
        subscribed = true;
        InputManager.DefaultActions.Pause.Performed += OnPausePerformed;
        InputManager.onDeviceRemoved += OnDeviceRemoved;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance != this) return;
        TitleScreen.onEnteredTitleScreen -= OnEnteredTitleScreen;
        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        GameManager.onWillLoadGame -= Hide;
        GameManager.onGameLoaded -= MarkSaved;
        if (subscribed)
        {
            if (InputManager.PlayerControls != null) InputManager.DefaultActions.Pause.Performed -= OnPausePerformed;
            InputManager.onDeviceRemoved -= OnDeviceRemoved;
        }
        instance = null;
    }

    protected override void OnEnable()
    {
        tgLink?.SetActive(false);
        if (tips == null) return;
        tips.GameObject.SetActive(!IsTitleScreen);
        if (IsTitleScreen) return;
        currentTip = TipFor(GameManager.instance?.GetPlaytime() ?? 0f);
        tips.SetKey(k_tipKeyPrefix + currentTip);
    }

    /// <summary>The hint for a play time: a new one every five minutes, round the five.</summary>
    public static int TipFor(float playtime) =>
        float.IsFinite(playtime) && playtime > 0 ? (int)(playtime / kTipSeconds % kTipCount) : 0;

    void OnEnteredTitleScreen()
    {
        titleCanvas = World.FindObject(k_titleCanvasName, includeInactive: true)?.GetComponent<Canvas>();
        starting = false;
        Show();
    }

    // The title face belongs to the title: whatever leaves the title closes it, quietly, with input given back.
    void OnActiveSceneChanged(Scene left, Scene entered)
    {
        if (!titleFaceShown || IsDestroyedOrPending || !GameObject.ActiveSelf) return;
        titleFaceShown = false;
        GiveActionsBack();
        achievements?.SetActive(false);
        base.Hide();
        isPaused = false;
        onHidden?.Invoke();
    }

    void OnPausePerformed(InputAction.CallbackContext context)
    {
        if (IsTitleScreen || IsDestroyedOrPending) return;
        // An open question backs out on this press by itself; the menu stays as it was.
        if (ConfirmationPopup.Instance is { IsOpen: true }) return;
        // The keyboard's pause key is its back key too (Escape): it backs out one level. The pad's start button, which
        // backs out of nothing else, closes it all.
        if (!GameObject.ActiveSelf) Show();
        else if (context.Control?.Device is Keyboard) UIScreenStack.Back();
        else Resume();
    }

    /// <summary>Backs out one level: the achievements list, the controls page or the options panel if open, else the menu itself (in play).</summary>
    public override bool Back()
    {
        if (achievements != null && achievements.ActiveSelf) { ToggleAchievements(); Reselect(achievementsButton); return true; }
        if (controlsPage != null && controlsPage.ActiveSelf)
        {
            // A line waiting for a key stops waiting; otherwise the page gives the options back.
            if (controlsPage.GetComponent<ControlsPage>()?.CancelListening() != true) CloseControls();
            return true;
        }
        if (optionsMenu != null && optionsMenu.ActiveSelf) { ToggleOptions(); Reselect(optionsButton); return true; }
        if (IsTitleScreen) return false;
        Resume();
        return true;
    }

    static void Reselect(Selectable? button)
    {
        var es = InputManager.EventSystem ?? EventSystem.Current;
        if (es != null && button != null && button.GameObject.ActiveInHierarchy) es.SetSelectedGameObject(button.GameObject);
    }

    public const string k_quitWarningKey = "QUITUNSAVEDWARNING";
    /// <summary>Play time when the game was last saved or loaded: play since then is not saved.</summary>
    public static float savedPlaytime;

    /// <summary>The game as it stands is in a slot: quitting now loses nothing.</summary>
    public static void MarkSaved() => savedPlaytime = GameManager.instance?.GetPlaytime() ?? 0f;

    /// <summary>True when there is play since the last save or load (never on the title).</summary>
    public static bool HasUnsavedPlay => !IsTitleScreen && GameManager.instance is { } gm && gm.GetPlaytime() > savedPlaytime + 1f;

    /// <summary>Quits; with play not yet saved, asks first.</summary>
    public void Quit()
    {
        if (HasUnsavedPlay && ConfirmationPopup.Instance is { } popup)
        {
            popup.Show(k_quitWarningKey, Application.Quit, () => Reselect(exitButton));
            return;
        }
        Application.Quit();
    }

    void OnDeviceRemoved()
    {
        if (!IsTitleScreen && !isPaused) Show();
    }

    /// <summary>Opens the menu in the face of the screen showing now.</summary>
    public override void Show()
    {
        Subscribe();
        EffectsManager.instance?.PlayEffect(EffectName.menu_pause);
        // Showing it again must not take its own Pause-only state for the one to give back.
        if (!isPaused) RememberAndHoldActions();
        optionsMenu?.SetActive(false);
        controlsPage?.SetActive(false);
        GameObject.SetActive(true);
        tips?.GameObject.SetActive(!IsTitleScreen);
        if (InputManager.InputModule is { } module)
        {
            // Switching the module off and on brings its own navigation actions back.
            module.Enabled = false;
            module.Enabled = true;
        }
        if ((canvasGroup ?? GetComponent<CanvasGroup>()) is { } group) group.Interactable = true;
        ShowButtons();
        titleFaceShown = IsTitleScreen;
        isPaused = true;
        onShown?.Invoke();
        if (GameManager.instance is { } gm && !gm.CheckFlag(k_jokeFlag))
        {
            gm.SetFlag(k_jokeFlag, true);
            StartCoroutine(Joke());
        }
        base.Show();
    }

    void RememberAndHoldActions()
    {
        prevEnabledActions.Clear();
        var controls = InputManager.PlayerControls;
        if (controls == null) return;
        foreach (var action in controls)
            if (action.Enabled) prevEnabledActions.Add(action);
        foreach (var action in controls) action.Disable();
        InputManager.DefaultActions.Pause.Enable();
    }

    void ShowButtons()
    {
        bool title = IsTitleScreen;
        bool saves = SaveScreen.Instance != null;
        pauseFace?.SetActive(!title);
        resumeButton?.GameObject.SetActive(!title);
        // Only where a game is played can it be saved (not in a sample or a developer's scene).
        saveButton?.GameObject.SetActive(!title && saves && GameManager.IsSavedGameScene(SceneManager.ActiveSceneName));
        restartButton?.GameObject.SetActive(title);
        // During play continue keeps what the title last set.
        bool anySave = saves && (SaveManager.Instance?.AnySaveFileExists() ?? false);
        if (title) continueButton?.GameObject.SetActive(anySave);
        optionsButton?.GameObject.SetActive(optionsMenu != null);
        achievementsButton?.GameObject.SetActive(achievements != null);
        firstSelected = !title ? resumeButton : anySave && continueButton != null ? continueButton : restartButton;
    }

    /// <summary>The column of the menu's buttons in window pixels (empty before it is laid out).</summary>
    public Rect MenuScreenRect => resumeButton?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.ScreenRect ?? default;

    IEnumerator Joke()
    {
        yield return new WaitForSeconds(kJokeDelay);
        var bubble = KnotLine.FindBubble();
        if (!KnotLine.CanShow(bubble) || InkManager.instance == null) yield break;
        bubble!.UpdateDialogText(InkManager.instance.PeekKnot(k_jokeKnot));
        bubble.DisplayDialog(true);
    }

    /// <summary>Closes the menu without giving input back: a saved game is being loaded, and its scene gives it back.</summary>
    public override void Hide()
    {
        if (IsDestroyedOrPending) return;
        bool wasPaused = isPaused;
        isPaused = false;
        prevEnabledActions.Clear();
        if (wasPaused) onHidden?.Invoke();
        base.Hide();
    }

    /// <summary>Closes the menu and everything it opened, and gives back the actions that were on.</summary>
    public void Resume()
    {
        EffectsManager.instance?.PlayEffect(EffectName.menu_unpause);
        if (SaveScreen.Instance is { IsOpen: true } saveScreen) saveScreen.Hide();
        achievements?.SetActive(false);
        if (titleCanvas != null) titleCanvas.Enabled = true;
        GiveActionsBack();
        if (KnotLine.FindBubble() is { } bubble && Component.IsAlive(bubble)) bubble.DisplayDialog(false);
        base.Hide();
        bool wasPaused = isPaused;
        isPaused = false;
        if (wasPaused) onHidden?.Invoke();
    }

    void GiveActionsBack()
    {
        var controls = InputManager.PlayerControls;
        if (controls == null) return;
        foreach (var action in controls) action.Disable();
        foreach (var action in prevEnabledActions) action.Enable();
        prevEnabledActions.Clear();
    }

    /// <summary>Resets the game state (play time and stories stay) and opens the first scene of a new game, once.</summary>
    public void NewGame()
    {
        if (starting) return;
        var scene = prologueScene?.SceneName;
        if (string.IsNullOrEmpty(scene) || !SceneManager.SceneExists(scene))
        {
            Log.Error($"PauseMenu on '{GameObject.Path}' starts a new game in '{scene}', which is not a scene; the menu stays");
            return;
        }
        starting = true;
        Resume();
        GameManager.instance?.Reset();
        SceneManager.LoadScene(scene);
    }

    void OpenSaveScreen(SaveScreen.ScreenMode mode) => SaveScreen.Instance?.Show(mode);

    void ToggleOptions()
    {
        if (optionsMenu == null) return;
        // The options button (the pointer reaches it) with the controls page open closes the page and the panel with it.
        if (controlsPage != null && controlsPage.ActiveSelf) { controlsPage.SetActive(false); tips?.GameObject.SetActive(!IsTitleScreen); return; }
        optionsMenu.SetActive(!optionsMenu.ActiveSelf);
        // Opened, the panel takes the selection to its first row; its rows lead back to the button.
        if (optionsMenu.ActiveSelf && optionsMenu.GetComponent<OptionsManager>()?.WireNavigation(optionsButton) is { } first) Reselect(first);
        // The hint line makes room for the panel at large text sizes.
        tips?.GameObject.SetActive(!IsTitleScreen && !optionsMenu.ActiveSelf);
    }

    void ToggleAchievements()
    {
        if (achievements == null) return;
        achievements.SetActive(!achievements.ActiveSelf);
        if (IsTitleScreen && titleCanvas != null) titleCanvas.Enabled = !achievements.ActiveSelf;
    }

    public void PlayPointerHoverSound() { if (menuSound != null) AudioManager.PlaySound2D(menuSound); }
    public void PlaySelectSound() { if (selectSound != null) AudioManager.PlaySound2D(selectSound); }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        isPaused = false;
        savedPlaytime = 0f;
        onShown = null;
        onHidden = null;
    }
}
