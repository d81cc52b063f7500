using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// An object of the story: walking in jumps the stories to the object's knot and the character says the line
/// offered there; pressing interact takes it. Time spent fades the room, or opens the object's minigame.
/// </summary>
public class Interactable : Component
{
    const float FadeSeconds = 0.5f;

    public bool IsOnCollider;
    public bool IsInteractPressed;
    public string dialog = "";
    public string descriptionKey = "";
    public HeadDialog? headDialogBox;
    public SceneAssetReference miniGameScene = new();
    public AudioSource? objectSound;
    /// <summary>Open the minigame even when the choice spent no time.</summary>
    public bool minigameAlwaysAvailable;
    /// <summary>Fade to black before loading the minigame.</summary>
    public bool fadeOut = true;

    bool busy;

    protected override void Awake() => headDialogBox = KnotLine.FindBubble();

    protected override void Start() => StartUp();

    /// <summary>Takes the object's own sound source (off until used) and its description key from its name.</summary>
    protected virtual void StartUp()
    {
        objectSound = GetComponent<AudioSource>();
        if (objectSound != null) objectSound.Enabled = false;
        descriptionKey = Name.ToUpperInvariant();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        dialog = KnotLine.Say(this, headDialogBox, descriptionKey, blurb: true);
        IsOnCollider = true;
    }

    protected override void OnTriggerExit2D(Collider2D other) => OnLeave();

    /// <summary>The character walked out: the bubble and the description go, and the object's sound stops.</summary>
    protected virtual void OnLeave()
    {
        KnotLine.Unsay(headDialogBox, dialog, descriptionKey);
        IsOnCollider = false;
        if (objectSound != null) objectSound.Enabled = false;
    }

    protected override void Update()
    {
        if (!InteractPress.Take(IsOnCollider, ref IsInteractPressed)) return;
        Interact();
        IsOnCollider = false;
    }

    /// <summary>Takes the story's choice; minutes spent move the clock, then fade the room or open the minigame.</summary>
    public virtual void Interact()
    {
        var ink = InkManager.instance;
        if (ink == null) return;
        int m0 = ink.GetTotalMinutes();
        ink.OnClickChoiceButton();
        int spent = ink.GetTotalMinutes() - m0;
        if (spent != 0) Relogio.UpdateMin(spent);
        if (busy) return;
        if (miniGameScene != null && miniGameScene.IsValid)
        {
            if (spent > 0 || minigameAlwaysAvailable) StartCoroutine(ChangeScene());
        }
        else if (spent > 0) StartCoroutine(Fade());
    }

    /// <summary>Opens the object's minigame, after a short fade when asked.</summary>
    public IEnumerator ChangeScene()
    {
        busy = true;
        // Input stays off until the minigame has loaded; the character must not walk on through the dark.
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
        if (fadeOut)
        {
            EffectsManager.instance?.FadeToBlack(false, FadeSeconds);
            yield return new WaitForSeconds(FadeSeconds);
        }
        var scene = miniGameScene.SceneName!;
        if (SceneManager.SceneExists(scene))
        {
            SceneManager.LoadScene(scene);
            yield break;
        }
        // No such minigame: the time is spent all the same, and the room comes back as after any other use.
        Log.Error($"Interactable '{GameObject.Path}' opens '{scene}', which is not a scene; the room stays");
        Silence();
        if (fadeOut)
        {
            EffectsManager.instance?.FadeToBlack(true, FadeSeconds);
            yield return new WaitForSeconds(FadeSeconds);
        }
        InputManager.ResumeActions(this);
        busy = false;
    }

    /// <summary>Time passes in the room: black, the character falls silent, and the room comes back.</summary>
    public virtual IEnumerator Fade()
    {
        busy = true;
        InputManager.SuspendActions(this);
        CharController.instance?.StopMoving();
        EffectsManager.instance?.FadeToBlack(false, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        Silence();
        EffectsManager.instance?.FadeToBlack(true, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        InputManager.ResumeActions(this);
        busy = false;
    }

    void Silence()
    {
        if (Component.IsAlive(headDialogBox)) headDialogBox!.DisplayDialog(false);
        HeadController.instance?.isTalking(false);
    }

    // A routine cut short (the object went or was switched off) must not keep input off or the object busy.
    protected override void OnDisable()
    {
        busy = false;
        InputManager.ResumeActions(this);
    }
}
