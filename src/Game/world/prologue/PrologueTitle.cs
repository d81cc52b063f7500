using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The title card: each scene of the prologue writes the game's title one step further behind a widening mask, and
/// its tune picks up where the last scene's stopped. A scene that has been left before only rings the card's end.
/// </summary>
public class PrologueTitle : Component
{
    public AudioSource? audioSource;
    /// <summary>The rectangle whose width shows the title: its pivot is on its left edge.</summary>
    public RectTransform? mask;
    /// <summary>Seconds one step takes, and the length of one step of the tune.</summary>
    public float duration = 2.5f;
    /// <summary>Steps already written when the scene starts.</summary>
    public int titleNumber;
    /// <summary>Width of one step, in canvas units.</summary>
    public float stepSize = 180f;
    public SceneHandler? door;
    public EffectName startEffect = EffectName.none;
    public EffectName endingEffect = EffectName.none;
    public PrologueSoundtrack? soundtrack;
    /// <summary>The card's picture as a whole: it stays up a moment after the step, then fades off the scene.</summary>
    public CanvasGroup? group;
    public float holdSeconds = 2f;
    public float fadeSeconds = 1f;

    /// <summary>True while the card holds the scene.</summary>
    public bool IsWriting { get; private set; }

    Tween? reveal;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        group ??= GetComponent<CanvasGroup>();
        if (titleNumber < 0) { Log.Warning($"Title card '{GameObject.Path}' starts at step {titleNumber}; using 0"); titleNumber = 0; }
        if (!(duration > 0f) || !float.IsFinite(duration)) { Log.Warning($"Title card '{GameObject.Path}' has a step of {duration} s; using 1 s"); duration = 1f; }

        if (GameManager.HasSceneCount(SceneManager.ActiveSceneName.ToLowerInvariant()))
        {
            // Seen before: the card was read then; only its sound is left.
            SetWidth(stepSize * (titleNumber + 1));
            if (group != null) group.Alpha = 0f;
            Play(endingEffect);
            soundtrack?.PlayMusic();
            GameObject.Destroy(this);
            return;
        }
        StartCoroutine(Write());
    }

    IEnumerator Write()
    {
        IsWriting = true;
        if (audioSource != null && audioSource.Clip != null)
        {
            audioSource.Time = duration * titleNumber;
            audioSource.Play();
        }
        float from = stepSize * titleNumber, to = from + stepSize;
        SetWidth(from);
        // The card's tune stands in for the door's closing sound.
        if (door != null) door.exitEffect = EffectName.none;
        soundtrack?.PauseMusic();
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
        Play(startEffect);

        reveal = Tween.Value(from, to, duration, SetWidth).SetEase(Ease.Linear);
        if (mask != null) reveal.SetTarget(mask);
        yield return reveal;
        reveal = null;
        SetWidth(to);
        Finish();
        GameObject.Destroy(this);
    }

    void Finish()
    {
        if (!IsWriting) return;
        IsWriting = false;
        // The tune of the next step belongs to the next scene.
        audioSource?.Stop();
        EffectsManager.instance?.StopEffects();
        Play(endingEffect);
        InputManager.ResumeActions(this);
        if (IsAlive(soundtrack)) soundtrack!.PlayMusic();
        // Left on screen it would cover the room; the fade outlives the card, which is done.
        var g = group;
        if (g != null) Tween.Value(1f, 0f, fadeSeconds, a => g.Alpha = a).SetDelay(holdSeconds).SetEase(Ease.Linear).SetTarget(g);
    }

    // A card that goes with its scene (a load in the middle) still gives input back.
    protected override void OnDestroy()
    {
        reveal?.Kill();
        if (IsWriting) { IsWriting = false; InputManager.ResumeActions(this); }
    }

    void SetWidth(float width)
    {
        if (mask == null) return;
        mask.SizeDelta = new Vector2(width, mask.SizeDelta.Y);
    }

    static void Play(EffectName effect)
    {
        if (effect != EffectName.none) EffectsManager.instance?.PlayEffect(effect);
    }
}
