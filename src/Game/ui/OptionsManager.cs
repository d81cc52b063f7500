using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The options panel of the pause menu: the language, stepped through with one button while its caption cycles
/// through the word for "language" in every language; the music and effects volumes (and the commentary's, once the game
/// has been finished); and, for players who need them,
/// the text size, the typing speed, a high-contrast look and reduced motion; the window's mode and vertical sync; whether held actions are held or toggled, and the way to the controls page. Everything applies
/// at once and is remembered.
/// </summary>
public class OptionsManager : Component
{
    public const string k_captionList = "Localization/LanguageButtonList";
    /// <summary>
    /// Zero-based position in the caption list, so the third line of that asset is the one drawn
    /// with zhFont. Reordering the list means changing this number.
    /// </summary>
    const int kChineseCaption = 2;

    /// <summary>
    /// Position in languages, not a locale number; ChangeLanguage steps on from here.
    /// </summary>
    public int languageIndex;
    public Button? languageButton;
    public Slider? musicVolumeSlider, effectsVolumeSlider, commentaryVolumeSlider;
    public GameObject? commentaryVolumeSliderGroup;
    public Label? languageValueLbl, languageLbl;
    /// <summary>
    /// The list order is the order in which the button steps through the languages.
    /// </summary>
    public List<Language> languages = new();
    public FontAsset? standardFont, zhFont;

    /// <summary>The accessibility settings: each button steps its setting, its value label names it.</summary>
    public Button? textSizeButton, typingSpeedButton, highContrastButton, reduceMotionButton;
    public TextLocalizer? textSizeValue, typingSpeedValue, highContrastValue, reduceMotionValue;

    /// <summary>The window: its mode and vertical sync.</summary>
    public Button? windowModeButton, vsyncButton;
    public TextLocalizer? windowModeValue, vsyncValue;

    /// <summary>Whether held actions are held or toggled; the row that opens the controls page.</summary>
    public Button? holdModeButton, controlsButton;
    public TextLocalizer? holdModeValue;
    public const string k_holdKey = "HOLD_MODE_HOLD", k_toggleKey = "HOLD_MODE_TOGGLE";

    static readonly WaitForSecondsRealtime captionWait = new(1f);
    string[] captions = [];
    /// <summary>
    /// Set once the handlers are attached, so they are neither added twice nor removed without
    /// having been added.
    /// </summary>
    bool wired;

    protected override void Awake()
    {
        commentaryVolumeSliderGroup?.SetActive(false);
        // Fonts already assigned are kept; only an empty field is loaded from its resource path.
        standardFont ??= Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath);
        var list = Resources.Load<TextAsset>(k_captionList);
        if (list == null) Log.Error($"OptionsManager: the caption list '{k_captionList}' is missing");
        else captions = list.Text.Replace("\r", "").Split('\n');
        languages.RemoveAll(l => l == null);
    }

    protected override void Start()
    {
        if (wired) return;
        wired = true;
        if (languageButton != null) languageButton.Click += ChangeLanguage;
        if (musicVolumeSlider != null) musicVolumeSlider.ValueChanged += OnMusicSliderValueChanged;
        if (effectsVolumeSlider != null) effectsVolumeSlider.ValueChanged += OnEffectsSliderValueChanged;
        if (commentaryVolumeSlider != null) commentaryVolumeSlider.ValueChanged += OnCommentarySliderValueChanged;
        if (textSizeButton != null) textSizeButton.Click += StepTextSize;
        if (typingSpeedButton != null) typingSpeedButton.Click += StepTypingSpeed;
        if (highContrastButton != null) highContrastButton.Click += ToggleHighContrast;
        if (reduceMotionButton != null) reduceMotionButton.Click += ToggleReduceMotion;
        if (windowModeButton != null) windowModeButton.Click += StepWindowMode;
        if (vsyncButton != null) vsyncButton.Click += ToggleVSync;
        if (holdModeButton != null) holdModeButton.Click += ToggleHoldMode;
        // The full-screen keys change the mode while the screen may be open.
        Engine.Platform.Display.Changed += ShowDisplay;
    }

    /// <summary>
    /// Keeps the keys and the pad inside the panel: up and down walk its rows in order and stop at the ends; left on a
    /// row that is not a slider (left and right step a slider) goes back to <paramref name="back"/>.
    /// </summary>
    public Selectable? WireNavigation(Selectable? back)
    {
        var rows = new List<Selectable>();
        void Add(Selectable? s) { if (s != null && s.GameObject.ActiveInHierarchy) rows.Add(s); }
        Add(languageButton);
        Add(Row(musicVolumeSlider));
        Add(Row(effectsVolumeSlider));
        Add(Row(commentaryVolumeSlider));
        Add(textSizeButton);
        Add(typingSpeedButton);
        Add(highContrastButton);
        Add(reduceMotionButton);
        Add(windowModeButton);
        Add(vsyncButton);
        Add(holdModeButton);
        Add(controlsButton);
        for (int i = 0; i < rows.Count; i++)
        {
            var nav = rows[i].Navigation;
            nav.Mode = NavigationMode.Explicit;
            nav.SelectOnUp = i > 0 ? rows[i - 1] : null;
            nav.SelectOnDown = i + 1 < rows.Count ? rows[i + 1] : null;
            nav.SelectOnLeft = rows[i] is OrvexSelectableSlider ? null : back;
            nav.SelectOnRight = null;
        }
        return rows.Count > 0 ? rows[0] : null;
    }

    static Selectable? Row(Slider? s) => s?.GameObject.Transform.Parent?.GameObject.GetComponent<OrvexSelectableSlider>();

    protected override void OnEnable()
    {
        // The commentary is heard only in a finished game, so its volume is offered from then on.
        commentaryVolumeSliderGroup?.SetActive(GameManager.instance?.GetFinishedDemo() == true);
        AnimateLanguageOptions();
        int current = languages.FindIndex(l => l.locale == LocalizationManager.currentLocale);
        languageIndex = current >= 0 ? current : 0;
        // The row names the language in use from the start, not only once it has been pressed.
        if (languages.Count > 0) ShowLanguage(languages[languageIndex]);
        // Showing the screen stores nothing.
        if (AudioManager.instance != null)
        {
            musicVolumeSlider?.SetValueWithoutNotify(AudioManager.MusicVolume);
            effectsVolumeSlider?.SetValueWithoutNotify(AudioManager.EffectsVolume);
            commentaryVolumeSlider?.SetValueWithoutNotify(AudioManager.CommentaryVolume);
        }
        ShowAccessibility();
        ShowDisplay();
    }

    public void AnimateLanguageOptions()
    {
        // Enabling the panel again would otherwise leave two cycles writing to the same label.
        // This stops every coroutine of this component, including any added later.
        StopAllCoroutines();
        StartCoroutine(CycleCaptions());
    }

    IEnumerator CycleCaptions()
    {
        if (languages.Count == 0)
        {
            Log.Error("There are no languages to iterate through in OptionsManager");
            yield break;
        }
        if (captions.Length == 0 || languageLbl == null) yield break;
        // Has no end of its own and runs until the coroutine is stopped. With three captions the
        // position goes 0, 1, 2, 0; the length check above keeps the remainder from dividing by
        // zero.
        for (int position = 0; ; position = (position + 1) % captions.Length)
        {
            languageLbl.Text = captions[position];
            // Set on every step, so the caption after the Chinese one gets the standard font back.
            languageLbl.Font = position == kChineseCaption ? zhFont : standardFont;
            yield return captionWait;
        }
    }

    public void ChangeLanguage()
    {
        if (languages.Count == 0)
        {
            Log.Error("There are no languages defined in OptionsManager");
            return;
        }
        languageIndex = languageIndex + 1 >= languages.Count ? 0 : languageIndex + 1;
        var language = languages[languageIndex];
        ShowLanguage(language);
        LocalizationManager.instance?.TryLoadLocale(language.locale);
    }

    void ShowLanguage(Language language)
    {
        if (languageValueLbl == null) return;
        languageValueLbl.Text = language.name;
        languageValueLbl.Font = language.locale == LocalizationLocale.ZH ? zhFont : standardFont;
    }

    /// <summary>
    /// A slider value of 1.2 is passed on as 1, while NaN gives null, fails the pattern and skips
    /// the call.
    /// </summary>
    public void OnMusicSliderValueChanged(float value) { if (Volume(value) is { } v) AudioManager.SetMusicVolume(v); }
    public void OnEffectsSliderValueChanged(float value) { if (Volume(value) is { } v) AudioManager.SetEffectsVolume(v); }
    public void OnCommentarySliderValueChanged(float value) { if (Volume(value) is { } v) AudioManager.SetCommentaryVolume(v); }

    // Whatever a slider is set up with, a volume is from 0 to 1; a value that is no number changes nothing.
    static float? Volume(float value) => float.IsNaN(value) ? null : Math.Clamp(value, 0f, 1f);

    void StepTextSize()
    {
        // The remainder wraps the largest size back to step 0.
        AccessibilityOptions.SetTextSize((AccessibilityOptions.TextSize + 1) % AccessibilityOptions.TextScales.Length);
        ShowAccessibility();
    }

    void StepTypingSpeed()
    {
        // The cast relies on the TypingSpeed values running from 0 without gaps, in the order of
        // TypingSpeedKeys.
        AccessibilityOptions.SetTypingSpeed((TypingSpeed)(((int)AccessibilityOptions.Typing + 1) % AccessibilityOptions.TypingSpeedKeys.Length));
        ShowAccessibility();
    }

    void ToggleHighContrast()
    {
        AccessibilityOptions.SetHighContrast(!AccessibilityOptions.HighContrast);
        ShowAccessibility();
    }

    void ToggleReduceMotion()
    {
        AccessibilityOptions.SetReduceMotion(!AccessibilityOptions.ReduceMotion);
        ShowAccessibility();
    }

    void StepWindowMode() => DisplayOptions.StepWindowMode();
    void ToggleVSync() => DisplayOptions.ToggleVSync();

    void ShowDisplay()
    {
        windowModeValue?.SetKey(DisplayOptions.ModeKey);
        vsyncValue?.SetKey(Engine.Platform.Display.VSync ? AccessibilityOptions.k_onKey : AccessibilityOptions.k_offKey);
    }

    void ToggleHoldMode()
    {
        ControlBindings.SetToggleHolds(!ControlBindings.ToggleHolds);
        ShowAccessibility();
    }

    void ShowAccessibility()
    {
        holdModeValue?.SetKey(ControlBindings.ToggleHolds ? k_toggleKey : k_holdKey);
        textSizeValue?.SetKey(AccessibilityOptions.TextSizeKeys[AccessibilityOptions.TextSize]);
        typingSpeedValue?.SetKey(AccessibilityOptions.TypingSpeedKeys[(int)AccessibilityOptions.Typing]);
        highContrastValue?.SetKey(AccessibilityOptions.HighContrast ? AccessibilityOptions.k_onKey : AccessibilityOptions.k_offKey);
        reduceMotionValue?.SetKey(AccessibilityOptions.ReduceMotion ? AccessibilityOptions.k_onKey : AccessibilityOptions.k_offKey);
    }

    protected override void OnDestroy()
    {
        if (!wired) return;
        if (languageButton != null) languageButton.Click -= ChangeLanguage;
        if (musicVolumeSlider != null) musicVolumeSlider.ValueChanged -= OnMusicSliderValueChanged;
        if (effectsVolumeSlider != null) effectsVolumeSlider.ValueChanged -= OnEffectsSliderValueChanged;
        if (commentaryVolumeSlider != null) commentaryVolumeSlider.ValueChanged -= OnCommentarySliderValueChanged;
        if (textSizeButton != null) textSizeButton.Click -= StepTextSize;
        if (typingSpeedButton != null) typingSpeedButton.Click -= StepTypingSpeed;
        if (highContrastButton != null) highContrastButton.Click -= ToggleHighContrast;
        if (reduceMotionButton != null) reduceMotionButton.Click -= ToggleReduceMotion;
        if (windowModeButton != null) windowModeButton.Click -= StepWindowMode;
        if (vsyncButton != null) vsyncButton.Click -= ToggleVSync;
        if (holdModeButton != null) holdModeButton.Click -= ToggleHoldMode;
        Engine.Platform.Display.Changed -= ShowDisplay;
    }
}
