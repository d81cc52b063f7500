using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The soundtrack of a stretch of the game, on its own source at the music volume. The prologue's lives with its
/// scene; the kinds derived from it carry on over the scenes of their stretch. Each kind exists once: a copy that
/// finds one already playing is silenced and removed before it makes a sound.
/// </summary>
public class PrologueSoundtrack : Component
{
    public static PrologueSoundtrack? instance => current;
    static PrologueSoundtrack? current;

    public AudioSource? audioSource;
    bool following;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        // Checked before the source's first sound: a source that plays as it wakes is muted at once.
        if (!Claim())
        {
            if (audioSource != null) { audioSource.Mute = true; audioSource.Stop(); }
            GameObject.Destroy(GameObject);
            return;
        }
        if (audioSource == null) Log.Error($"{GetType().Name} on '{GameObject.Path}' has no AudioSource; the stretch is silent");
        UpdateVolume(AudioManager.MusicVolume);
        AudioManager.onMusicVolumeChanged += UpdateVolume;
        following = true;
        OnClaimed();
    }

    protected override void OnDestroy()
    {
        if (!following) return;
        following = false;
        AudioManager.onMusicVolumeChanged -= UpdateVolume;
        Release();
    }

    /// <summary>Becomes the live one of its kind; false when another is alive.</summary>
    protected virtual bool Claim() => ClaimSlot(ref current);

    protected virtual void Release() { if (current == this) current = null; }

    /// <summary>What a kind does once it is the live one (persisting, watching scenes).</summary>
    protected virtual void OnClaimed() { }

    protected bool ClaimSlot<T>(ref T? slot) where T : PrologueSoundtrack
    {
        if (IsAlive(slot) && slot != this) return false;
        slot = (T)this;
        return true;
    }

    /// <summary>The music slider: the source follows it at once.</summary>
    public virtual void UpdateVolume(float newVolume)
    {
        if (audioSource != null) audioSource.Volume = newVolume;
    }

    public void PlayMusic() => audioSource?.Play();
    public void PauseMusic() => audioSource?.Pause();

    [OnWorldReset]
    static void ResetStatics() => current = null;
}

/// <summary>
/// The waiting room's theme: it starts there and carries on over the book and the microscope (at a tenth there),
/// until the game goes back to the prologue.
/// </summary>
public class WaitingRoomSoundtrack : PrologueSoundtrack
{
    public static new WaitingRoomSoundtrack? instance => current;
    static WaitingRoomSoundtrack? current;

    /// <summary>Scenes whose loading ends the stretch.</summary>
    public string[] endScenes = ["Intro_Room", "Prologue_00Level"];
    /// <summary>The scene in which the theme is kept low, and how low.</summary>
    public string quietScene = "Microscope";
    public float quietShare = 0.1f;

    protected override bool Claim() => ClaimSlot(ref current);
    protected override void Release() { if (current == this) current = null; SceneManager.SceneLoaded -= OnSceneLoaded; }

    protected override void OnClaimed()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (Array.IndexOf(endScenes, scene.Name) >= 0) { GameObject.Destroy(GameObject); return; }
        UpdateVolume(AudioManager.MusicVolume);
    }

    public override void UpdateVolume(float newVolume) =>
        base.UpdateVolume(SceneManager.ActiveSceneName == quietScene ? newVolume * quietShare : newVolume);

    [OnWorldReset]
    static void ResetStatics() => current = null;
}

/// <summary>
/// The ending's theme (its object is "Ending_Soundtrack", which the wall of days stops): it carries on over the
/// title and ends when the title is left, or when a new day begins.
/// </summary>
public class EndingSoundtrack : PrologueSoundtrack
{
    public static new EndingSoundtrack? instance => current;
    static EndingSoundtrack? current;

    /// <summary>The scene whose leaving ends the theme.</summary>
    public string endAfterScene = "TitleScreen";
    /// <summary>Scenes whose loading ends it: the mornings of a new day.</summary>
    public string[] endScenes = ["Intro_Room", "QuartoIntro"];

    protected override bool Claim() => ClaimSlot(ref current);

    protected override void Release()
    {
        if (current == this) current = null;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnClaimed()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        SceneManager.SceneUnloaded += OnSceneUnloaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneUnloaded(Scene scene)
    {
        if (scene.Name == endAfterScene) GameObject.Destroy(GameObject);
    }

    void OnSceneLoaded(Scene scene)
    {
        if (Array.IndexOf(endScenes, scene.Name) >= 0) GameObject.Destroy(GameObject);
    }

    [OnWorldReset]
    static void ResetStatics() => current = null;
}
