using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The opening: the player picks the language of the old keeper's notes, sees the controls for the device in hand,
/// then the title, subtitle and credits fade in and out and the first morning loads.
/// </summary>
public class Abertura : Component
{
    public const string FirstScene = "QuartoIntro";

    // Only what is really bound is named here: interact is space (or the pad's south button), moving is arrows or WASD.
    public static readonly string[] KeyboardHints =
    [
        "espaço: interagir<br>setas ou WASD: movimento",
        "space: interact<br>arrows or WASD: move",
    ];
    public static readonly string[] GamepadHints =
    [
        "botão sul: interagir<br>stick esquerdo: movimento",
        "south button: interact<br>left stick: move",
    ];

    public Label? titulo, subtitulo, creditos, controles;
    /// <summary>The heading over the choice: it says the choice is for the old keeper's notes, not the game's language.</summary>
    public List<Label> heading = [];
    public CanvasGroup? titleLogoGroup, selectLanguageGroup;
    public Texture? blackCursor, whiteCursor;
    public List<Button> languageButtons = [];
    public int selectedLanguage;
    public AudioSource? audioSource;
    /// <summary>Where the opening leads; the first morning unless a scene says otherwise.</summary>
    public string nextScene = FirstScene;

    bool confirmed, subscribed;
    int lastHover = -1, lastSelected = -1;

    protected override void OnEnable()
    {
        if (subscribed) return;
        InputManager.onSwitchedToGamepad += SelectFirstLanguageButton;
        InputManager.onSwitchedToKeyboard += SelectFirstLanguageButton;
        subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        InputManager.onSwitchedToGamepad -= SelectFirstLanguageButton;
        InputManager.onSwitchedToKeyboard -= SelectFirstLanguageButton;
        subscribed = false;
    }

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        selectedLanguage = 0;
        RefreshLabels();

        if (titleLogoGroup != null) titleLogoGroup.Alpha = 0f;
        foreach (var label in TitleLabels()) label?.CrossFadeAlpha(0f, 0f);
        if (selectLanguageGroup != null) { selectLanguageGroup.Alpha = 1f; selectLanguageGroup.Interactable = true; }
        Log.Info("Opening: choosing the language of the old notes");
        ShowCursor(whiteCursor ?? CursorManager.WhiteArrowTexture);

        // A button the scene names but does not hold comes in as a gap; the loader has already said which.
        languageButtons.RemoveAll(b => b == null);
        if (languageButtons.Count == 0) languageButtons = GameObject.GetComponentsInChildren<Button>(includeInactive: true);
        if (languageButtons.Count < 2) Log.Error($"Opening '{GameObject.Path}' has {languageButtons.Count} language buttons; the missing language cannot be chosen");
        foreach (var button in languageButtons) button.Click += ConfirmLanguage;
        SelectFirstLanguageButton();
    }

    static void ShowCursor(Texture? picture)
    {
        if (picture == null) return;
        Cursor.SetPicture(picture, System.Numerics.Vector2.Zero);
    }

    // Selecting or pointing at a button chooses its language: whichever of the two changed last wins.
    // Polled, since the buttons raise no event for either.
    protected override void Update()
    {
        if (confirmed) return;
        int hover = -1, selected = -1;
        for (int i = 0; i < languageButtons.Count && i < 2; i++)
        {
            if (languageButtons[i].IsPointerInside) hover = i;
            if (languageButtons[i].IsSelected) selected = i;
        }
        if (hover >= 0 && hover != lastHover) SetLanguage(hover);
        else if (selected >= 0 && selected != lastSelected) SetLanguage(selected);
        lastHover = hover;
        lastSelected = selected;
    }

    public void SetLanguage(int languageID)
    {
        selectedLanguage = languageID;
        RefreshLabels();
    }

    public void RefreshLabels()
    {
        if (controles == null) return;
        int lang = selectedLanguage == 0 ? 0 : 1;
        controles.Text = InputManager.IsGamepad ? GamepadHints[lang] : KeyboardHints[lang];
    }

    public void SelectFirstLanguageButton()
    {
        if (confirmed) return;
        RefreshLabels();
        if (languageButtons.Count == 0) return;
        SetLanguage(0);
        languageButtons[0].Select();
        // Whatever is selected after this (a move on the same press) chooses again.
        lastSelected = -1;
    }

    public void ConfirmLanguage()
    {
        if (confirmed) return;
        confirmed = true;
        if (selectLanguageGroup != null) selectLanguageGroup.Interactable = false;
        foreach (var b in languageButtons) b.Interactable = false;
        ObjectManager.instance?.SetLang(selectedLanguage);
        if (subtitulo != null) subtitulo.Text = ObjectManager.Variant(subtitulo.Text, selectedLanguage);
        if (creditos != null) creditos.Text = ObjectManager.Variant(creditos.Text, selectedLanguage);
        StartCoroutine(TitleSequence());
    }

    IEnumerable<Label?> TitleLabels() => [titulo, subtitulo, creditos];

    IEnumerator TitleSequence()
    {
        foreach (var b in languageButtons)
            foreach (var l in b.GameObject.GetComponentsInChildren<Label>()) l.CrossFadeAlpha(0f, 1f);
        controles?.CrossFadeAlpha(0f, 1f);
        foreach (var l in heading) l?.CrossFadeAlpha(0f, 1f);
        yield return new WaitForSecondsRealtime(1f);

        foreach (var b in languageButtons)
            foreach (var l in b.GameObject.GetComponentsInChildren<Label>()) l.Enabled = false;
        if (titleLogoGroup != null) titleLogoGroup.Alpha = 1f;

        foreach (var label in TitleLabels())
        {
            label?.CrossFadeAlpha(1f, 2f);
            yield return new WaitForSecondsRealtime(2f);
        }
        yield return new WaitForSecondsRealtime(2f);

        if (titleLogoGroup != null)
        {
            var logo = titleLogoGroup;
            yield return Tween.Value(1f, 0f, 2f, a => logo.Alpha = a).SetEase(Ease.Linear).SetUnscaled().SetTarget(this);
            logo.Alpha = 0f;
        }
        else yield return new WaitForSecondsRealtime(2f);
        yield return new WaitForSecondsRealtime(2f);

        ShowCursor(blackCursor ?? CursorManager.BlackArrowTexture);
        if (SceneManager.SceneExists(nextScene)) SceneManager.LoadScene(nextScene);
        else
        {
            Log.Error($"Opening leads to '{nextScene}', which is not a scene; back to the title");
            SceneManager.LoadScene("TitleScreen");
        }
    }
}
