using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The words of the commentary at the foot of the screen, a line at a time, in step with the voice: each line takes
/// its share of the clip. A subtitle that follows a voice goes when the voice stops or another one starts; a silent
/// one (a language without a voice) runs for its own time. Both go when the scene is left. Made from the
/// "commentarySubtitles" template after the first scene and kept across scenes.
/// </summary>
public class CommentarySubtitles : Component
{
    public const string k_templatePath = "commentarySubtitles";

    public static CommentarySubtitles? instance => current;
    static CommentarySubtitles? current;

    /// <summary>The box behind the words; it grows with the line and the player's text size.</summary>
    public RectTransform? panel;
    public Label? label;
    public FontAsset? standardFont, zhFont;
    /// <summary>Room above and below the words, canvas units.</summary>
    public float padding = 18f;

    SubtitleLines lines = SubtitleLines.None;
    AudioClip? voice;
    float seconds, elapsed;
    int shown = -1;
    float baseFontSize;

    /// <summary>Whether a subtitle is on screen.</summary>
    public bool IsShowing => shown >= 0;
    /// <summary>The line on screen, or empty.</summary>
    public string CurrentLine => shown >= 0 ? lines.Text[shown] : "";
    /// <summary>Which line is on screen, or −1.</summary>
    public int CurrentIndex => shown;

    /// <summary>Whether these lines are the ones on screen.</summary>
    public bool ShowsLines(SubtitleLines? which) => shown >= 0 && ReferenceEquals(lines, which);

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initialize() => ManagerStartup.AdoptOrInstantiate<CommentarySubtitles>("CommentarySubtitles", k_templatePath);

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        if (panel == null || label == null) Log.Error($"CommentarySubtitles on '{GameObject.Path}' lacks its panel or label; no subtitles are shown");
        standardFont ??= Resources.Load<FontAsset>(TextLocalizer.k_StandardFontPath);
        zhFont ??= Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath);
        baseFontSize = label?.FontSize ?? 0f;
        panel?.GameObject.SetActive(false);
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        AccessibilityOptions.onChanged += Refit;
    }

    protected override void OnDestroy()
    {
        if (current != this) return;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        AccessibilityOptions.onChanged -= Refit;
        current = null;
    }

    /// <summary>Shows lines in step with a voice that has just started on the commentary source.</summary>
    public static void Follow(SubtitleLines lines, LocalizationLocale locale, AudioClip clip) =>
        instance?.Begin(lines, locale, clip, clip.Length);

    /// <summary>Shows lines without a voice, spread over the given seconds.</summary>
    public static void ShowSilent(SubtitleLines lines, LocalizationLocale locale, float seconds) =>
        instance?.Begin(lines, locale, null, seconds);

    /// <summary>Takes the subtitle off the screen.</summary>
    public static void Hide() => instance?.Clear();

    void Begin(SubtitleLines newLines, LocalizationLocale locale, AudioClip? clip, float length)
    {
        if (newLines.Count == 0 || length <= 0f || panel == null || label == null) { Clear(); return; }
        lines = newLines;
        voice = clip;
        seconds = length;
        elapsed = 0f;
        label.Font = locale == LocalizationLocale.ZH ? zhFont : standardFont;
        panel.GameObject.SetActive(true);
        ShowLine(0);
    }

    void Clear()
    {
        shown = -1;
        voice = null;
        lines = SubtitleLines.None;
        panel?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (shown < 0) return;
        float share;
        if (voice != null)
        {
            var source = AudioManager.instance?.commentarySource;
            // The words go with their voice: stopped, ended or replaced.
            if (source == null || !IsAlive(source) || source.Clip != voice || !source.IsPlaying) { Clear(); return; }
            share = source.Time / seconds;
        }
        else
        {
            // A silent subtitle keeps the time a voice would: real time, as sound plays through a pause.
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= seconds) { Clear(); return; }
            share = elapsed / seconds;
        }
        int at = lines.IndexAt(share, shown);
        if (at != shown) ShowLine(at);
    }

    void ShowLine(int index)
    {
        shown = index;
        if (label != null) label.Text = lines.Text[index];
        Fit();
    }

    // The bold of the high-contrast look changes the words' width too, and it is applied by its own handler of the
    // same change: the box is measured once everything has taken the new look, at the end of the frame's updates.
    void Refit() => refit = true;

    bool refit;

    protected override void LateUpdate()
    {
        if (!refit) return;
        refit = false;
        Fit();
    }

    // The box is as tall as the line at the player's text size, so no size cuts the words off.
    void Fit()
    {
        if (label == null || panel == null || !IsAlive(label)) return;
        label.FontSize = baseFontSize * AccessibilityOptions.TextScale;
        if (shown < 0) return;
        var labelRect = label.GameObject.GetComponent<RectTransform>();
        float width = labelRect != null ? panel.SizeDelta.X + labelRect.SizeDelta.X : panel.SizeDelta.X;
        float height = label.GetPreferredHeight(width);
        panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, height + 2 * padding);
    }

    void OnSceneUnloaded(Scene scene) => Clear();

    [OnWorldReset]
    static void ResetStatics() => current = null;
}
