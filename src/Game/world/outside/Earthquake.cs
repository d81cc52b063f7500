using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The quake after the foundation is knocked loose: it rumbles up over four seconds and shakes the view wherever the
/// player goes, until the kitchen is reached, where it ends and gives its achievement. It exists once: a second quake
/// removes itself, and a new game or a loaded save removes it.
/// </summary>
public class Earthquake : Component
{
    public const string k_EndScene = "Kitchen";
    public const string k_Achievement = "ACH_07";
    /// <summary>The kitchen's object that says what is said once the quake has stopped.</summary>
    public const string k_LinesObject = "CollapseLines";
    /// <summary>The rumble's volume at full strength, before a scene's share.</summary>
    public const float k_FullVolume = 0.6f;
    const float k_RampSeconds = 4f;
    // The shake is asked again each frame and lasts a little longer than one, so it never fades between frames.
    const float k_ShakeHold = 0.2f;

    static Earthquake? instance;
    /// <summary>The live quake, if any.</summary>
    public static Earthquake? Instance => Component.IsAlive(instance) ? instance : null;

    public Camera? camTransform;
    public float shakeAmount;
    public float maxShakeAmount = 0.1f;
    public AudioSource? audioSource;

    float ramp, volumeShare = 1f;

    /// <summary>The rumble's share of its full volume in this scene (0.7 outside, 0.2 during the departure film).</summary>
    public float VolumeShare => volumeShare;

    protected override void Awake()
    {
        // Kept across scenes from wherever the scene put it.
        Transform.SetParent(null);
        if (!ManagerStartup.Claim(ref instance, this)) return;
        audioSource ??= GetComponent<AudioSource>();
        camTransform = Camera.Main;
        SceneManager.SceneLoaded += OnSceneLoaded;
        GameManager.onNewGame += Remove;
        GameManager.onWillLoadGame += Remove;
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        audioSource?.Play();
        GameManager.instance?.SetFlag(Hourglass.k_CanRideBoat, true);
        StartCoroutine(Ramp());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        GameManager.onNewGame -= Remove;
        GameManager.onWillLoadGame -= Remove;
        if (Component.IsAlive(camTransform)) camTransform!.StopShake();
        instance = null;
    }

    void Remove() => GameObject.Destroy(GameObject);

    void SetRamp(float share) { ramp = share; Apply(); }

    IEnumerator Ramp()
    {
        yield return Tween.Value(0f, 1f, k_RampSeconds, SetRamp).SetEase(Ease.Linear).SetTarget(this);
        ramp = 1f;
        Apply();
    }

    void Apply()
    {
        shakeAmount = maxShakeAmount * ramp;
        if (audioSource != null) audioSource.Volume = k_FullVolume * ramp * volumeShare;
    }

    /// <summary>Sets the rumble's share of its full volume; a share, not a factor, so visits never pile up.</summary>
    public void SetVolumeShare(float share)
    {
        volumeShare = Math.Clamp(share, 0f, 1f);
        Apply();
    }

    protected override void Update()
    {
        if (shakeAmount > 0f && Component.IsAlive(camTransform)) camTransform!.Shake(shakeAmount, k_ShakeHold);
    }

    void OnSceneLoaded(Scene scene)
    {
        camTransform = Camera.Main;
        volumeShare = 1f;
        Apply();
        if (SceneManager.ActiveSceneName != k_EndScene) return;
        ManagerLinks.CompleteAchievementOnce(k_Achievement);
        if (GameObject.Find(k_LinesObject)?.GetComponent<EndingLines>() is { } lines) lines.StartCoroutine(lines.Play());
        else Log.Warning($"The quake ended in '{k_EndScene}', which has no '{k_LinesObject}'; nothing is said");
        Remove();
    }

    [OnWorldReset] static void ResetStatics() => instance = null;
}
