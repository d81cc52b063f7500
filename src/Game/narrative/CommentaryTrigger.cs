using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// Spoken commentary at a spot, once the game has been finished: plays once per play-through, keyed by scene and
/// object name, until the game state is reset. Silent (and not marked) in a locale without a voice.
/// </summary>
public class CommentaryTrigger : Component
{
    /// <summary>Seconds before the voice starts; 0 or less for at once.</summary>
    public float delay = -1f;
    public AudioClip? clipEN, clipPT;
    /// <summary>Play as the scene starts rather than on entering.</summary>
    public bool playOnStart;
    /// <summary>This trigger has played.</summary>
    public bool played;

    /// <summary>Keys ("scene/object") of the commentaries already played in this play-through.</summary>
    public static List<string> playedCommentaries = new();

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void RegisterLinks() => ManagerLinks.ForgetCommentaries.Register(ClearPlayedCommentaries);

    string Key => SceneManager.ActiveSceneName + "/" + Name;

    /// <summary>Whether this trigger's commentary was played in this play-through.</summary>
    public bool HasPlayedCommentary => playedCommentaries.Contains(Key);

    protected override void Start()
    {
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
        var clip = GetClip();
        if (clip == null) return;
        playedCommentaries.Add(Key);
        played = true;
        if (delay <= 0) AudioManager.PlayCommentary(clip);
        else StartCoroutine(PlayLater(clip));
    }

    IEnumerator PlayLater(AudioClip clip)
    {
        yield return new WaitForSeconds(delay);
        AudioManager.PlayCommentary(clip);
    }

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
