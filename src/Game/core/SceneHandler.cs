using System.Collections;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// A door or exit area: walking in (or pressing interact inside, for an active door) fades to black and loads
/// the destination; arriving through it plays its exit sound.
/// </summary>
public class SceneHandler : Component
{
    const float FadeSeconds = 1f;

    public string destination = "";
    /// <summary>True: opens only with the interact button while the character stands in it.</summary>
    public bool activeOpening;
    public bool isOnTrigger;
    public bool locked;
    public bool fadeOut = true;
    public bool fadeIn = true;
    public EffectName enterEffect = EffectName.none;
    public EffectName exitEffect = EffectName.none;

    bool leaving;

    /// <summary>True once this door has started leaving; a door that leaves cannot be stopped or started twice.</summary>
    public bool IsLeaving => leaving;

    protected override void Start()
    {
        // Exact comparison on purpose: the previous scene is stored lower-cased.
        if (fadeIn && GameManager.instance != null && GameManager.instance.GetPreviousScene() == destination)
            StartCoroutine(Arrive());
    }

    IEnumerator Arrive()
    {
        EffectsManager.instance?.FadeToBlack(true, FadeSeconds);
        yield return WaitForEndOfFrame.Instance;
        EffectsManager.instance?.PlayEffect(exitEffect);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (activeOpening || locked) isOnTrigger = true;
        else ChangeScene();
    }

    protected override void OnTriggerExit2D(Collider2D other) => isOnTrigger = false;

    protected override void Update() => CheckInput();

    /// <summary>The per-frame check; an active door opens on a press inside it.</summary>
    protected virtual void CheckInput()
    {
        if (activeOpening && isOnTrigger && !locked && InputManager.InteractPressed) ChangeScene();
    }

    /// <summary>Starts leaving through this door (once). A door to a scene that does not exist stays shut.</summary>
    public void ChangeScene()
    {
        if (leaving) return;
        // Checked before anything goes dark or input goes off: a failed load would leave the player stuck.
        if (string.IsNullOrEmpty(destination)) { Log.Error($"Door '{GameObject.Path}' has no destination"); return; }
        if (!SceneManager.SceneExists(destination)) { Log.Error($"Door '{GameObject.Path}' leads to '{destination}', which is not a scene; it stays shut"); return; }
        leaving = true;
        StartCoroutine(Leave());
    }

    // A departure cut short (the door was switched off) must not keep input off; the door can be used again.
    protected override void OnDisable()
    {
        leaving = false;
        InputManager.ResumeActions(this);
    }

    IEnumerator Leave()
    {
        // Input stays off until the next scene has loaded; the character must not walk on through the dark.
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
        if (fadeOut)
        {
            EffectsManager.instance?.FadeToBlack(false, FadeSeconds);
            yield return new WaitForSeconds(FadeSeconds);
        }
        var effects = EffectsManager.instance;
        if (effects != null)
        {
            effects.PlayEffect(enterEffect);
            // The fade runs on into the next scene: the effects manager outlives this one.
            if (fadeIn) effects.FadeToBlack(true, FadeSeconds);
        }
        SceneManager.LoadScene(destination);
    }
}
