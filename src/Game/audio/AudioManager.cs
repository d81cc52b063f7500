using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// Owns the mixer, the master volume and the three player volumes (music, effects, commentary): maps them to
/// decibels, keeps them in the preferences, announces changes of the player's three, and plays interface sounds,
/// the commentary voice and music sources.
/// </summary>
public class AudioManager : Component
{
    public const string k_mixerPath = "audio/AudioMixer";
    public const string k_masterVolumeKey = "MasterVolume";
    public const string k_musicVolumeKey = "MusicVolume";
    public const string k_effectsVolumeKey = "EffectsVolume";
    public const string k_commentaryVolumeKey = "CommentaryVolume";
    const float kSilentDecibels = -80f;
    const float kSourceFadeSeconds = 1f;

    public static AudioManager? instance => current;
    static AudioManager? current;

    public static event Action<float>? onMusicVolumeChanged;
    public static event Action<float>? onEffectsVolumeChanged;
    public static event Action<float>? onCommentaryVolumeChanged;

    public AudioMixer? audioMixer;
    public AudioMixerGroup? masterGroup, musicGroup, effectsGroup, commentaryGroup;

    /// <summary>The mixer's effects group, or null before the audio manager exists.</summary>
    public static AudioMixerGroup? EffectsGroup => instance != null && Component.IsAlive(instance) ? instance.effectsGroup : null;
    public float masterVolume = 0.8f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 0.8f;
    public float commentaryVolume = 0.0f;
    public AudioSource? musicSourceTemplate;
    public AudioSource? effectsSourceTemplate;
    public AudioSource? commentarySource;
    public AudioSource? musicSource;

    /// <summary>The manager, made first if there is none.</summary>
    public static AudioManager Instance { get { if (instance == null) Initialize(); return instance!; } }

    public static float MasterVolume => Instance.masterVolume;
    public static float MusicVolume => Instance.musicVolume;
    public static float EffectsVolume => Instance.effectsVolume;
    public static float CommentaryVolume => Instance.commentaryVolume;

    [StartupHook(StartupPhase.AfterFirstScene)]
    public static void Initialize()
    {
        if (instance != null) return;
        ManagerStartup.Create<AudioManager>("AudioManager");
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        audioMixer = Resources.Load<AudioMixer>(k_mixerPath);
        if (audioMixer == null) Log.Error($"AudioManager: no mixer at '{k_mixerPath}'; volumes cannot be applied");
        masterGroup = FirstGroup("Master");
        musicGroup = FirstGroup("Music");
        effectsGroup = FirstGroup("Effects");
        commentaryGroup = FirstGroup("Commentary");

        musicSourceTemplate = NewChildSource("MusicSource", musicGroup);
        musicSourceTemplate.Loop = true;
        musicSourceTemplate.Priority = 32;
        effectsSourceTemplate = NewChildSource("EffectsSource", effectsGroup);
        commentarySource = NewChildSource("CommentarySource", commentaryGroup);
        // The title screen's entry calls OnEnteredTitleScreen, which stops the commentary.
        // A commentary is about the place it is heard in: leaving the scene ends it (and its subtitle with it).
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    void OnSceneUnloaded(Scene scene) => StopCommentary();

    protected override void Start() => VantorPrefs.ReadNowOrWhenReady(ReadVolumePreferences);

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        // Unloading: the next mixer user starts from the asset's own levels.
        audioMixer?.ResetToAsset();
        current = null;
    }

    AudioMixerGroup? FirstGroup(string name)
    {
        if (audioMixer == null) return null;
        var found = audioMixer.FindMatchingGroups(name);
        if (found.Length == 0) { Log.Error($"AudioManager: mixer '{audioMixer.Path}' has no group '{name}'"); return null; }
        return found[0];
    }

    AudioSource NewChildSource(string name, AudioMixerGroup? group)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.OutputAudioMixerGroup = group;
        source.SpatialBlend = 0f;
        return source;
    }

    void ReadVolumePreferences()
    {
        if (instance != this) return;
        // Only a store with none of the volumes is a first run: each stored volume stands alone, and one that is
        // missing or damaged costs only itself.
        if (VolumeKeys.Any(VantorPrefs.HasKey))
        {
            SetMasterVolume(StoredVolume(k_masterVolumeKey, masterVolume));
            SetMusicVolume(StoredVolume(k_musicVolumeKey, musicVolume));
            SetEffectsVolume(StoredVolume(k_effectsVolumeKey, effectsVolume));
            SetCommentaryVolume(StoredVolume(k_commentaryVolumeKey, commentaryVolume));
        }
        else
        {
            // First run: store the defaults, leave the mixer at the asset's levels.
            VantorPrefs.SetFloat(k_masterVolumeKey, masterVolume);
            VantorPrefs.SetFloat(k_musicVolumeKey, musicVolume);
            VantorPrefs.SetFloat(k_effectsVolumeKey, effectsVolume);
            VantorPrefs.SetFloat(k_commentaryVolumeKey, commentaryVolume);
        }
    }

    static readonly string[] VolumeKeys = [k_masterVolumeKey, k_musicVolumeKey, k_effectsVolumeKey, k_commentaryVolumeKey];

    // A volume stored as a whole number is still a volume; a missing or unusable one gets the default, not silence.
    static float StoredVolume(string key, float fallback)
    {
        if (!VantorPrefs.HasKey(key)) return fallback;
        if (VantorPrefs.TryGetNumber(key, out var v) && v is >= 0f and <= 1f) return v;
        Log.Warning($"AudioManager: the stored '{key}' is not a volume from 0 to 1; using {fallback}");
        return fallback;
    }

    /// <summary>−80 dB for exactly 0, else 20·log10(v).</summary>
    public static float ToDecibels(float volume) => volume == 0f ? kSilentDecibels : 20f * MathF.Log10(volume);

    public static void SetMusicVolume(float v) { var m = Instance; m.Set(ref m.musicVolume, k_musicVolumeKey, v, onMusicVolumeChanged); }
    public static void SetEffectsVolume(float v) { var m = Instance; m.Set(ref m.effectsVolume, k_effectsVolumeKey, v, onEffectsVolumeChanged); }
    public static void SetCommentaryVolume(float v) { var m = Instance; m.Set(ref m.commentaryVolume, k_commentaryVolumeKey, v, onCommentaryVolumeChanged); }
    /// <summary>Scales everything the mixer plays; no slider sets it, and no one is told.</summary>
    public static void SetMasterVolume(float v) { var m = Instance; m.Set(ref m.masterVolume, k_masterVolumeKey, v, null); }

    // The exposed mixer parameter and the preference key share one name.
    void Set(ref float field, string parameter, float v, Action<float>? changed)
    {
        // A volume is from 0 to 1 wherever it comes from; a value that is no number changes nothing.
        if (float.IsNaN(v)) { Log.Warning($"AudioManager: '{parameter}' was given no number; it stays {field}"); return; }
        v = Math.Clamp(v, 0f, 1f);
        field = v;
        if (audioMixer != null && !audioMixer.SetFloat(parameter, ToDecibels(v)))
            Log.Error($"AudioManager: mixer '{audioMixer.Path}' exposes no '{parameter}'");
        VantorPrefs.SetFloat(parameter, v);
        changed?.Invoke(v);
    }

    /// <summary>Plays a commentary clip from its start, cutting off the one playing.</summary>
    public static void PlayCommentary(AudioClip? clip)
    {
        var source = Instance.commentarySource;
        if (source == null) return;
        source.Stop();
        source.Clip = clip;
        if (clip != null) source.Play();
    }

    public static void StopCommentary()
    {
        if (instance?.commentarySource is { } source) source.Stop();
    }

    /// <summary>The title screen has been entered: no commentary speaks over the title. Makes no manager if there is none.</summary>
    public static void OnEnteredTitleScreen() => StopCommentary();

    /// <summary>Plays a clip once on a copy of the effects template, released when the clip has ended.</summary>
    public static void PlaySound2D(AudioClip? clip) => Instance.PlayOnNewSource(clip, null);

    /// <summary>The same as <see cref="PlaySound2D"/>, with the source placed in the world.</summary>
    public static void PlaySound(AudioClip? clip, Vector3 position) => Instance.PlayOnNewSource(clip, position);

    void PlayOnNewSource(AudioClip? clip, Vector3? position)
    {
        if (clip == null) { Log.Warning("AudioManager: no clip to play"); return; }
        var source = CopyOf(effectsSourceTemplate, "EffectsSource");
        if (position is Vector3 p) source.Transform.Position = p;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        StartCoroutine(ReleaseWhenDone(source));
    }

    static IEnumerator ReleaseWhenDone(AudioSource source)
    {
        while (Component.IsAlive(source) && source.IsPlaying) yield return null;
        if (Component.IsAlive(source)) GameObject.Destroy(source.GameObject);
    }

    public static void PlayMusic(AudioClip? clip)
    {
        var m = Instance;
        if (m.musicSource != null && Component.IsAlive(m.musicSource) && m.musicSource.Clip != clip)
            m.FadeOutAndDestroySource(m.musicSource);
        var source = m.CopyOf(m.musicSourceTemplate, "MusicSource");
        source.Clip = clip;
        if (clip != null) source.Play();
        m.musicSource = source;
    }

    /// <summary>The music's pitch, for the record player, the playing music and any started later (the clock slows it as the day runs out). Makes no manager.</summary>
    public static void SetMusicPitch(float pitch)
    {
        MusicManager.instance?.SetPitch(pitch);
        if (instance == null) return;
        if (instance.musicSourceTemplate != null) instance.musicSourceTemplate.Pitch = pitch;
        if (instance.musicSource != null && Component.IsAlive(instance.musicSource)) instance.musicSource.Pitch = pitch;
    }

    /// <summary>Fades a source from full volume to silence over one second of game time, then destroys its object.</summary>
    public void FadeOutAndDestroySource(AudioSource source)
    {
        if (!Component.IsAlive(source)) return;
        source.Volume = 1f;
        // Tied to the source: one destroyed by someone else ends the ramp quietly.
        Tween.Value(1f, 0f, kSourceFadeSeconds, v => source.Volume = v).SetEase(Ease.Linear).SetTarget(source)
            .OnComplete(() => GameObject.Destroy(source.GameObject));
    }

    AudioSource CopyOf(AudioSource? template, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        if (template != null) source.CopySettingsFrom(template);
        source.PlayOnAwake = false;
        return source;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        current = null;
        onMusicVolumeChanged = null;
        onEffectsVolumeChanged = null;
        onCommentaryVolumeChanged = null;
    }
}

/// <summary>Plays a clip once on a temporary non-positional source.</summary>
public static class AudioSourceExtensionMethods
{
    /// <summary>Makes "OneShotAudio2D", plays the clip once at the volume and removes the object after the clip's length.</summary>
    public static AudioSource Play2D(this AudioClip? clip, float volume = 1f)
    {
        var go = new GameObject("OneShotAudio2D");
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.Volume = volume;
        // Through the effects group, so the effects slider governs it like every other sound effect.
        source.OutputAudioMixerGroup = AudioManager.EffectsGroup;
        if (clip == null)
        {
            Log.Warning("Play2D: no clip to play");
            GameObject.Destroy(go);
            return source;
        }
        source.Clip = clip;
        source.Play();
        source.StartCoroutine(DestroyAfter(go, clip.Length));
        return source;
    }

    static IEnumerator DestroyAfter(GameObject go, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.Destroy(go);
    }
}
