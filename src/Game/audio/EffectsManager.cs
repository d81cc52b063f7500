using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The effect catalogue and player, on one persistent object made from the "effectsManager" template. The same
/// object carries the screen fade (<see cref="ScreenFade"/>) and the achievement pop-up
/// (<see cref="AchievementPopUp"/>); the fade and pop-up calls here hand over to them.
/// </summary>
public class EffectsManager : Component
{
    public const string k_templatePath = "effectsManager";
    const float kPitchMin = 0.7f, kPitchMax = 1.1f;

    public static EffectsManager? instance => current;
    static EffectsManager? current;

    public SoundEffect[] soundEffects = Array.Empty<SoundEffect>();
    public AudioClip?[] dressingEffects = Array.Empty<AudioClip?>();
    public AudioClip?[] hammerEffects = Array.Empty<AudioClip?>();
    /// <summary>How many of the first clips of each family are drawn from; 0 for all of them.</summary>
    public int dressingVariants, hammerVariants;
    public AudioClip?[] blurbEffects = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;
    public GameObject? achHandle;
    /// <summary>The fade on this object (taken at Awake).</summary>
    public ScreenFade? Fade { get; private set; }
    /// <summary>The achievement pop-up on this object (taken at Awake).</summary>
    public AchievementPopUp? PopUp { get; private set; }
    /// <summary>The fade overlay.</summary>
    public SpriteRenderer? blackScreen => Fade?.blackScreen;
    /// <summary>The achievement pop-up picture.</summary>
    public SpriteRenderer? achImage => PopUp?.achImage;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        ManagerStartup.AdoptOrInstantiate<EffectsManager>("EffectsManager", k_templatePath);
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Log.Error($"EffectsManager on '{GameObject.Path}' has no AudioSource; effects are silent");
        else if (audioSource.OutputAudioMixerGroup == null)
        {
            // The effects volume lives on the group; a source outside it would ignore the slider.
            audioSource.OutputAudioMixerGroup = AudioManager.Instance.effectsGroup;
            Log.Warning($"EffectsManager on '{GameObject.Path}': its AudioSource names no mixer group; it feeds the effects group");
        }
        Fade = GetComponent<ScreenFade>();
        if (Fade == null) Log.Error($"EffectsManager on '{GameObject.Path}' has no ScreenFade; scenes change without fading");
        PopUp = GetComponent<AchievementPopUp>();
        if (PopUp == null) Log.Error($"EffectsManager on '{GameObject.Path}' has no AchievementPopUp; achievements unlock without one");
    }

    protected override void OnDestroy()
    {
        if (instance == this) current = null;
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
        audioSource.Pitch = RandomSource.Range(kPitchMin, kPitchMax);
        PlayClip(clip);
        yield return new WaitForSeconds(clip?.Length ?? 0f);
        audioSource.Pitch = 1f;
    }

    /// <summary><paramref name="fadeIn"/> true fades from opaque black to the scene, false from the scene to black (<see cref="ScreenFade"/>).</summary>
    public void FadeToBlack(bool fadeIn, float duration) => Fade?.FadeToBlack(fadeIn, duration);
    /// <summary>The same with opaque white.</summary>
    public void FadeToWhite(bool fadeIn, float duration) => Fade?.FadeToWhite(fadeIn, duration);

    /// <summary>The pop-up for an achievement (<see cref="AchievementPopUp"/>): nothing at all without its picture.</summary>
    public void ShowAchievementUnlocked(string achievementKey) => PopUp?.Show(achievementKey);
    /// <summary>The pop-up with a given picture and text.</summary>
    public void ShowAchievementUnlocked(Texture picture, string text) => PopUp?.Show(picture, text);

    [OnWorldReset]
    static void ResetStatics()
    {
        current = null;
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
