using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// Spoken commentary at a spot, once the game has been finished: plays once per play-through, keyed by scene and
/// object name, until the game state is reset. Its words show as subtitles while it speaks. In a locale without a voice
/// (Chinese) only the subtitle shows, for as long as the English voice would speak, and the spot is not marked, so it
/// speaks later in a language that has one.
/// </summary>
public class CommentaryTrigger : Component
{
    /// <summary>Seconds before the voice starts; 0 or less for at once.</summary>
    public float delay = -1f;
    public AudioClip? clipEN, clipPT;
    /// <summary>The spot's words in every language (content/commentary/&lt;spot&gt;.json), shown as subtitles.</summary>
    public TextAsset? subtitles;
    /// <summary>Play as the scene starts rather than on entering.</summary>
    public bool playOnStart;
    /// <summary>This trigger has played.</summary>
    public bool played;

    /// <summary>Keys ("scene/object") of the commentaries already played in this play-through.</summary>
    public static List<string> playedCommentaries = new();

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void RegisterLinks() => ManagerLinks.ForgetCommentaries.Register(ClearPlayedCommentaries);

    // Chinese readers get the subtitle at about this many characters a second when there is no English voice to time it.
    const float kSilentCharactersPerSecond = 5f;

    CommentaryText? text;

    string Key => SceneManager.ActiveSceneName + "/" + Name;

    CommentaryText Text => text ??= CommentaryText.From(subtitles);

    /// <summary>Whether this trigger's commentary was played in this play-through.</summary>
    public bool HasPlayedCommentary => playedCommentaries.Contains(Key);

    protected override void Start()
    {
        // A voice that may speak here is decoded while the player walks up to it, not in the frame it starts.
        if (GameManager.instance?.GetFinishedDemo() == true && !HasPlayedCommentary)
        {
            GetClip()?.PreloadInBackground();
            _ = Text.Lines(LocalizationManager.currentLocale);
        }
        if (playOnStart) PlayOnEnter();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!played) PlayOnEnter();
    }

    /// <summary>Plays the commentary if the game was finished and it has not played yet.</summary>
    public void PlayOnEnter()
    {
        if (GameManager.instance == null || !GameManager.instance.GetFinishedDemo() || HasPlayedCommentary) return;
        var locale = LocalizationManager.currentLocale;
        var clip = GetClip();
        if (clip == null)
        {
            // No voice here: the words alone, and the spot stays unplayed.
            if (Text.Lines(locale).Count > 0 && !ShowsOwnSilentSubtitle(locale)) Begin(null, locale);
            return;
        }
        playedCommentaries.Add(Key);
        played = true;
        Begin(clip, locale);
    }

    void Begin(AudioClip? clip, LocalizationLocale locale)
    {
        if (delay <= 0) Speak(clip, locale);
        else StartCoroutine(SpeakLater(clip, locale));
    }

    IEnumerator SpeakLater(AudioClip? clip, LocalizationLocale locale)
    {
        yield return new WaitForSeconds(delay);
        Speak(clip, locale);
    }

    void Speak(AudioClip? clip, LocalizationLocale locale)
    {
        var lines = Text.Lines(locale);
        if (clip != null)
        {
            AudioManager.PlayCommentary(clip);
            CommentarySubtitles.Follow(lines, locale, clip);
        }
        else
        {
            // A new commentary cuts the old one off, voice and words, even when it has no voice of its own.
            AudioManager.StopCommentary();
            CommentarySubtitles.ShowSilent(lines, locale, SilentSeconds(locale));
        }
    }

    // Walking in and out of the spot does not start its silent subtitle over while it is still on screen.
    bool ShowsOwnSilentSubtitle(LocalizationLocale locale) => CommentarySubtitles.instance?.ShowsLines(Text.Lines(locale)) == true;

    /// <summary>How long a subtitle without a voice stays: the English voice's length, or a reading pace without one.</summary>
    public float SilentSeconds(LocalizationLocale locale) =>
        clipEN is { Length: > 0 } en ? en.Length : Math.Max(1f, Text.Get(locale).Length / kSilentCharactersPerSecond);

    /// <summary>The voice for the current locale: none in Chinese.</summary>
    public AudioClip? GetClip() => LocalizationManager.currentLocale switch
    {
        LocalizationLocale.EN => clipEN,
        LocalizationLocale.PT => clipPT,
        _ => null,
    };

    /// <summary>Forgets every played commentary; the game state's reset calls it.</summary>
    public static void ClearPlayedCommentaries() => playedCommentaries.Clear();

    [OnWorldReset]
    static void ResetStatics() => playedCommentaries = new List<string>();
}
