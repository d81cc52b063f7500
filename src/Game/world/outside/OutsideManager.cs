using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The rock outside the lighthouse: the stairs down to the boat show only when coming out of the tower while the boat
/// may be ridden; the ride circles the rock in a film, and once the tower is shaken loose the boat is the departure
/// to the kitchen. While the quake lasts the rock shakes, and its rumble plays at 0.7 of its strength.
/// </summary>
public class OutsideManager : Component
{
    public const string k_SceneName = "Lighthouse_Outside";
    public const string k_FromTower = "lighthouse_room";
    public const string k_BoatNameKey = "boat_name";
    public const float k_OutsideRumble = 0.7f, k_DepartureRumble = 0.2f;

    static OutsideManager? instance;
    /// <summary>The outside scene's manager, while that scene is loaded.</summary>
    public static OutsideManager? Instance => Component.IsAlive(instance) ? instance : null;

    public SpriteRenderer? stairs;
    public BoatStairs? boatExit;
    public FilmPlayer? videoPlayer;
    public Film? boatLoopClip, destroyedClip;
    public float shakeAmount = 0.1f;
    /// <summary>Shows the boat's name on its hull.</summary>
    public Label? boatName;
    public Vector3 originalPos;
    public bool destroyedLighthouse;
    /// <summary>The kitchen: where the departure leaves for.</summary>
    public SceneAssetReference departureScene = new("Kitchen");

    bool busy;

    /// <summary>True while the ride or the departure is running.</summary>
    public bool IsBusy => busy;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        InputManager.ResumeActions(this);
    }

    protected override void Start()
    {
        StartCoroutine(ArriveStairs());
        originalPos = Transform.LocalPosition;
        if (Earthquake.Instance is { } quake)
        {
            quake.SetVolumeShare(k_OutsideRumble);
            destroyedLighthouse = true;
        }
        if (boatName != null) boatName.Text = GameManager.instance?.GetName(k_BoatNameKey) ?? "";
    }

    protected override void Update()
    {
        if (!destroyedLighthouse) return;
        var r = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), 0f);
        if (r.LengthSquared() > 1f) r = Vector3.Normalize(r);
        Transform.LocalPosition = originalPos + r * (shakeAmount * AccessibilityOptions.MotionScale);
    }

    IEnumerator ArriveStairs()
    {
        var game = GameManager.instance;
        bool fromTower = game?.GetPreviousScene() == k_FromTower;
        if (!fromTower)
        {
            SetAlpha(1f);
            yield return new WaitForSeconds(0.5f);
            SetExit(false);
            yield return Fade(0f, 1f);
        }
        else if (game?.CheckFlag(Hourglass.k_CanRideBoat) != true)
        {
            SetAlpha(0f);
            SetExit(false);
        }
        else
        {
            SetAlpha(0f);
            SetExit(false);
            yield return new WaitForSeconds(0.2f);
            SetExit(true);
            yield return Fade(1f, 1f);
        }
    }

    /// <summary>Shows the stairs and opens the way down.</summary>
    public void ShowStairs() => StartCoroutine(ShowRoutine());

    /// <summary>Hides the stairs and closes the way down.</summary>
    public void HideStairs() => StartCoroutine(HideRoutine());

    IEnumerator ShowRoutine()
    {
        SetAlpha(0f);
        yield return new WaitForSeconds(0.5f);
        SetExit(true);
        yield return Fade(1f, 1f);
    }

    IEnumerator HideRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        SetExit(false);
        SetAlpha(1f);
        yield return Fade(0f, 1f);
    }

    Tween? Fade(float alpha, float seconds) => stairs != null ? stairs.FadeTo(alpha, seconds).SetEase(Ease.Linear) : null;

    void SetAlpha(float a)
    {
        if (stairs == null) return;
        Tween.Kill(stairs);
        var c = stairs.Color;
        stairs.Color = new Color(c.R, c.G, c.B, a);
    }

    void SetExit(bool on)
    {
        if (boatExit != null) boatExit.Enabled = on;
    }

    /// <summary>The ride round the rock (once at a time): the film, then the stairs go and the hourglass starts again.</summary>
    public void StartBoatRide()
    {
        if (busy) return;
        busy = true;
        StartCoroutine(BoatRide());
    }

    /// <summary>The departure after the collapse (once): the film, then the kitchen.</summary>
    public void StartDeparture()
    {
        if (busy) return;
        busy = true;
        StartCoroutine(Departure());
    }

    IEnumerator BoatRide()
    {
        Hold();
        yield return PlayFilm(boatLoopClip, "the boat ride");
        videoPlayer?.Stop();
        HideStairs();
        GameManager.instance?.SetFlag(Hourglass.k_CanRideBoat, false);
        Hourglass.Instance?.RestartHourglass();
        InputManager.ResumeActions(this);
        busy = false;
    }

    IEnumerator Departure()
    {
        Hold();
        // The film takes a fifth of the rumble as it is heard out here.
        if (Earthquake.Instance is { } quake) quake.SetVolumeShare(quake.VolumeShare * k_DepartureRumble);
        yield return PlayFilm(destroyedClip, "the departure");
        var scene = departureScene?.SceneName;
        InputManager.ResumeActions(this);
        if (!string.IsNullOrEmpty(scene) && SceneManager.SceneExists(scene)) SceneManager.LoadScene(scene);
        else
        {
            Log.Error($"OutsideManager on '{GameObject.Path}' departs for '{scene}', which is not a scene; the boat stays");
            videoPlayer?.Stop();
            busy = false;
        }
    }

    void Hold()
    {
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
    }

    IEnumerator PlayFilm(Film? film, string what)
    {
        if (videoPlayer == null || film == null) { Log.Warning($"OutsideManager on '{GameObject.Path}' has no film for {what}; it passes at once"); yield break; }
        videoPlayer.Film = film;
        videoPlayer.Play();
        yield return FilmWait.ForEnd(videoPlayer, $"OutsideManager on '{GameObject.Path}'");
    }
}
