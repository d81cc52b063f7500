using Engine.Animation;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The effect catalogue and player, the full-screen fade between scenes and the achievement pop-up, on one
/// persistent object made from the "effectsManager" template.
/// </summary>
public class EffectsManager : Component
{
    public const string k_templatePath = "effectsManager";
    const float kPitchMin = 0.7f, kPitchMax = 1.1f;
    const float kAchAnimTime = 1f;
    const float kAchRise = 150f;     // interface units above the pop-up's parent
    const float kAchRiseTime = 0.6f;
    const float kAchFadeTime = 0.5f;

    public static EffectsManager? instance { get; private set; }

    public SoundEffect[] soundEffects = Array.Empty<SoundEffect>();
    public AudioClip?[] dressingEffects = Array.Empty<AudioClip?>();
    public AudioClip?[] hammerEffects = Array.Empty<AudioClip?>();
    /// <summary>How many of the first clips of each family are drawn from; 0 for all of them.</summary>
    public int dressingVariants, hammerVariants;
    public AudioClip?[] blurbEffects = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;
    /// <summary>The fade overlay: a full-view rectangle above everything.</summary>
    public SpriteRenderer? blackScreen;
    /// <summary>The achievement pop-up picture.</summary>
    public SpriteRenderer? achImage;
    public GameObject? achHandle;
    /// <summary>The text of the pop-up now showing (its label arrives with the interface).</summary>
    public string achText = "";

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        ManagerStartup.AdoptOrInstantiate<EffectsManager>("EffectsManager", k_templatePath);
    }

    protected override void Awake()
    {
        if (instance != null && instance != this) { GameObject.Destroy(GameObject); return; }
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Log.Error($"EffectsManager on '{GameObject.Path}' has no AudioSource; effects are silent");
        else if (audioSource.outputAudioMixerGroup == null)
        {
            // The effects volume lives on the group; a source outside it would ignore the slider.
            audioSource.outputAudioMixerGroup = AudioManager.Instance.effectsGroup;
            Log.Warning($"EffectsManager on '{GameObject.Path}': its AudioSource names no mixer group; it feeds the effects group");
        }
        if (blackScreen != null) blackScreen.color = blackScreen.color.WithAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public SoundEffect? GetEffect(EffectName effectName)
    {
        foreach (var e in soundEffects)
            if (e != null && e.name == effectName) return e;
        return null;
    }

    /// <summary>Raised for every effect played (tests and tools listen).</summary>
    public static event Action<EffectName>? onEffectPlayed;

    public void PlayEffect(EffectName effect)
    {
        if (effect == EffectName.none) return;
        PlayClip(GetEffect(effect)?.clip);
        onEffectPlayed?.Invoke(effect);
    }

    public void PlayBlurbEffect() => PlayClip(Pick(blurbEffects, blurbEffects.Length));
    public void PlayHammerEffect() => PlayClip(Pick(hammerEffects, hammerVariants));
    public void PlayDressingEffect() => PlayClip(Pick(dressingEffects, dressingVariants));

    static AudioClip? Pick(AudioClip?[] clips, int firstN)
    {
        int n = firstN > 0 ? Math.Min(firstN, clips.Length) : clips.Length;
        return n == 0 ? null : clips[RandomSource.Range(0, n)];
    }

    // At full scale: the source feeds the effects group, which already carries the player's effects volume, and
    // scaling the shot by it as well would square it (half the slider a quarter of the loudness).
    void PlayClip(AudioClip? clip)
    {
        if (clip == null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }

    public void StopEffects() => audioSource?.Stop();

    public void PlayEffectPitchChange(EffectName effect) => StartCoroutine(PitchChange(effect));

    IEnumerator PitchChange(EffectName effect)
    {
        if (effect == EffectName.none || audioSource == null || audioSource.IsPlaying) yield break;
        var clip = GetEffect(effect)?.clip;
        audioSource.pitch = RandomSource.Range(kPitchMin, kPitchMax);
        PlayClip(clip);
        yield return new WaitForSeconds(clip?.Length ?? 0f);
        audioSource.pitch = 1f;
    }

    public void FadeToBlack(bool fadeIn, float duration) => StartFade(Color.Black, fadeIn, duration);
    public void FadeToWhite(bool fadeIn, float duration) => StartFade(Color.White, fadeIn, duration);

    void StartFade(Color colour, bool fadeIn, float duration)
    {
        if (blackScreen == null) { Log.Error("EffectsManager: no overlay to fade"); return; }
        blackScreen.color = colour;
        StartCoroutine(Fade(fadeIn, duration));
    }

    IEnumerator Fade(bool fadeIn, float duration)
    {
        SetOverlay(fadeIn ? 1f : 0f);
        StartCoroutine(TweenOverlay(fadeIn ? 0f : 1f, duration));
        yield return new WaitForSecondsRealtime(duration + Time.UnscaledDeltaTime);
        if (fadeIn) { SetOverlay(0f); yield break; }
        // Callers load the next scene within this covered frame.
        SetOverlay(1f);
        yield return WaitForEndOfFrame.Instance;
        SetOverlay(0f);
    }

    IEnumerator TweenOverlay(float to, float duration)
    {
        float from = blackScreen!.color.a, t = 0f;
        while (t < duration)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            SetOverlay(from + (to - from) * MathF.Min(t / duration, 1f));
        }
        SetOverlay(to);
    }

    void SetOverlay(float alpha)
    {
        if (blackScreen != null) blackScreen.color = blackScreen.color.WithAlpha(alpha);
    }

    /// <summary>The pop-up for an achievement: its locked picture (tuning.json names the folder); nothing at all without one.</summary>
    public void ShowAchievementUnlocked(string achievementKey)
    {
        var picture = Resources.Load<Texture>(GameTuning.LockedAchievementPictures + achievementKey);
        if (picture == null || !picture.IsValid) return;
        ShowAchievementUnlocked(picture, achievementKey);
    }

    /// <summary>The pop-up with a given picture and text.</summary>
    public void ShowAchievementUnlocked(Texture picture, string text)
    {
        if (achImage == null) return;
        achText = text;
        achImage.texture = picture;
        achImage.color = Color.White;
        achImage.Transform.LocalPosition = Vector3.Zero;
        achImage.Transform.LocalScale = new Vector3(0f, 0.5f, 0.5f);
        StartCoroutine(ScaleAch(new Vector3(0.5f, 0.5f, 0.5f), kAchAnimTime));
        StartCoroutine(RiseAch(kAchRise, kAchRiseTime));
        PlayEffect(EffectName.ding);
        StartCoroutine(FadeAchLater());
    }

    IEnumerator ScaleAch(Vector3 to, float duration)
    {
        var t = achImage!.Transform;
        var from = t.LocalScale;
        for (float e = 0; e < duration;)
        {
            yield return null;
            e += Time.DeltaTime;
            t.LocalScale = Vector3.Lerp(from, to, Easing.Evaluate(Ease.OutCubic, e / duration));
        }
    }

    IEnumerator RiseAch(float toY, float duration)
    {
        var t = achImage!.Transform;
        float fromY = t.LocalPosition.Y;
        for (float e = 0; e < duration;)
        {
            yield return null;
            e += Time.DeltaTime;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, fromY + (toY - fromY) * Easing.Evaluate(Ease.OutBack, e / duration), p.Z);
        }
    }

    IEnumerator FadeAchLater()
    {
        yield return new WaitForSeconds(kAchAnimTime);
        float from = achImage!.color.a;
        for (float e = 0; e < kAchFadeTime;)
        {
            yield return null;
            e += Time.UnscaledDeltaTime;
            achImage.color = achImage.color.WithAlpha(from * (1f - MathF.Min(e / kAchFadeTime, 1f)));
        }
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        onEffectPlayed = null;
    }
}

/// <summary>Lets animation events play effects through the live manager.</summary>
public class EffectPlayer : Component
{
    public void PlayEffect(EffectName effect) => EffectsManager.instance?.PlayEffect(effect);
    public void PlayHammer() => EffectsManager.instance?.PlayHammerEffect();
}

/// <summary>Plays an effect a while after the character walks into its area; every entry starts its own wait.</summary>
public class EffectTrigger : Component
{
    public float delay;
    public EffectName effectName;

    /// <summary>The character entered the area.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => StartCoroutine(PlayLater());

    IEnumerator PlayLater()
    {
        yield return new WaitForSeconds(delay);
        EffectsManager.instance?.PlayEffect(effectName);
    }
}

/// <summary>A placeholder kept for scene content.</summary>
public class EffectsListener : Component
{
    protected override void Start() => Log.Warning($"EffectsListener on '{GameObject.Path}' is not implemented");
}
