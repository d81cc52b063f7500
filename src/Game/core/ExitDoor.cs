using System.Collections;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>The final door: the character comments on it, and it opens only once the day has run its length (tuning.json).</summary>
public class ExitDoor : Component
{
    const float FadeSeconds = 0.5f;

    public bool IsInteractPressed;
    public bool IsOnCollider;
    public HeadDialog? headDialogBox;
    public string descriptionKey = "";
    public SceneAssetReference endingScene = new();

    bool leaving;
    string line = "";

    protected override void Awake() => headDialogBox = KnotLine.FindBubble();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        line = KnotLine.Say(this, headDialogBox, descriptionKey, blurb: false);
        IsOnCollider = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        KnotLine.Unsay(headDialogBox, line, descriptionKey);
        IsOnCollider = false;
    }

    protected override void Update()
    {
        if (!InteractPress.Take(IsOnCollider, ref IsInteractPressed)) return;
        Interact();
        IsOnCollider = false;
    }

    /// <summary>Opens the door if the day is over; before the day's length is reached nothing happens.</summary>
    public void Interact()
    {
        if (leaving || Relogio.GetTime() < GameTuning.DayLength) return;
        // Checked before input goes off, so a door without an ending never leaves the player stuck.
        if (endingScene == null || !endingScene.IsValid)
        {
            Log.Error($"Exit door '{GameObject.Path}' has no ending scene");
            return;
        }
        if (!SceneManager.SceneExists(endingScene.SceneName!))
        {
            Log.Error($"Exit door '{GameObject.Path}' leads to '{endingScene.SceneName}', which is not a scene; it stays shut");
            return;
        }
        leaving = true;
        StartCoroutine(Open());
    }

    IEnumerator Open()
    {
        // Input stays off into the ending, which switches on what it needs.
        InputManager.DisableAllActions();
        CharController.instance?.StopMoving();
        EffectsManager.instance?.FadeToBlack(false, FadeSeconds);
        yield return new WaitForSeconds(FadeSeconds);
        SceneManager.LoadScene(endingScene.SceneName!);
    }
}
