using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The rock's sounds: three short clips in turn, each after a drawn pause and cutting off the one before, on and on
/// across scenes until the kitchen is reached. One plays at a time however often the rock is loaded.
/// </summary>
public class LighthouseSoundtrack : Component
{
    public static LighthouseSoundtrack? instance => current;
    static LighthouseSoundtrack? current;

    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    public float minDelay = 0.5f;
    public float maxDelay = 1f;
    public AudioSource? audioSource;
    /// <summary>The scene whose loading ends the sounds.</summary>
    public string endScene = "Kitchen";

    const int kClipsPlayed = 3;
    int nextClip;
    float untilNext;
    bool live;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (IsAlive(current) && current != this)
        {
            if (audioSource != null) { audioSource.Mute = true; audioSource.Stop(); }
            GameObject.Destroy(GameObject);
            return;
        }
        current = this;
        live = true;
        GameObject.DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        if (audioSource == null) Log.Error($"LighthouseSoundtrack on '{GameObject.Path}' has no AudioSource; the rock is silent");
        if (clips.Length < kClipsPlayed) Log.Warning($"LighthouseSoundtrack on '{GameObject.Path}' has {clips.Length} clips; it plays the first {kClipsPlayed} in turn");
    }

    protected override void OnDestroy()
    {
        if (!live) return;
        live = false;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (current == this) current = null;
    }

    // A countdown rather than a routine: the drawn pause costs no wait object.
    protected override void Update()
    {
        untilNext -= Time.DeltaTime;
        if (untilNext > 0f) return;
        untilNext = RandomSource.Range(minDelay, maxDelay);
        int count = Math.Min(kClipsPlayed, clips.Length);
        if (count == 0 || audioSource == null) return;
        var clip = clips[nextClip % count];
        nextClip = (nextClip + 1) % count;
        if (clip == null) return;
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == endScene) GameObject.Destroy(GameObject);
    }

    [OnWorldReset]
    static void ResetStatics() => current = null;
}
