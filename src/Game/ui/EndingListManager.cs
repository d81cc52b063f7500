using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Vantor;

/// <summary>
/// The wall of days: out of black, the view waits a moment and then travels along the day. Leaving resets the
/// game state and starts a new day, or goes to the title right after the telephone ending.
/// </summary>
public class EndingListManager : MinigameBase
{
    const float FadeSeconds = 1f;
    const float HoldSeconds = 2f;

    public PathFollower? splineAnimate;
    public GameObject? endingSoundtrack;
    /// <summary>The object of the music that came along from the ending.</summary>
    public string soundtrackName = "Ending_Soundtrack";
    /// <summary>The previous scene after which leaving goes to the title.</summary>
    public string telephoneEnding = "ending_tele";
    public SceneAssetReference titleScene = new("TitleScreen");
    public SceneAssetReference newDayScene = new("Intro_Room");

    bool leaving;

    protected override void Awake()
    {
        splineAnimate ??= GetComponent<PathFollower>();
        // The travel starts after the hold, not on the follower's own first frame.
        if (splineAnimate != null) splineAnimate.PlayOnStart = false;
    }

    protected override void Start()
    {
        base.Start();
        endingSoundtrack ??= GameObject.Find(soundtrackName);
        if (splineAnimate == null) Log.Error($"EndingListManager on '{GameObject.Path}' has no path follower; the view stays");
        splineAnimate?.Pause();
        StartCoroutine(Begin());
    }

    IEnumerator Begin()
    {
        EffectsManager.instance?.FadeToBlack(true, FadeSeconds);
        yield return new WaitForSeconds(HoldSeconds);
        splineAnimate?.Play();
    }

    protected override void Update()
    {
        if (InputManager.instance?.playerControls != null && InputManager.MinigameActions.ExitMinigame.WasPressedThisFrame()) Leave();
    }

    /// <summary>Leaves the list for the title or a new day; however often it is asked, the state is reset and the scene loaded once.</summary>
    public void Leave()
    {
        if (leaving) return;
        bool afterCall = GameManager.instance?.GetPreviousScene() == telephoneEnding;
        var next = (afterCall ? titleScene : newDayScene)?.SceneName;
        // Checked before anything is undone: without a scene to go to, the list stays as it is.
        if (string.IsNullOrEmpty(next) || !SceneManager.SceneExists(next))
        {
            Log.Error($"EndingListManager on '{GameObject.Path}' leaves for '{next}', which is not a scene; it stays");
            return;
        }
        leaving = true;
        if (endingSoundtrack != null && !endingSoundtrack.IsDestroyedOrPending) GameObject.Destroy(endingSoundtrack);
        GameManager.instance?.Reset();
        if (InkManager.instance != null) GameObject.Destroy(InkManager.instance.GameObject);
        SceneManager.LoadScene(next);
    }
}
