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

    protected override void Awake() => headDialogBox = World.FindObjectOfType<HeadDialog>(includeInactive: true);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        line = InkManager.instance?.GoToKnot(Name.ToLowerInvariant()) ?? "";
        if (BubbleUsable)
        {
            headDialogBox!.UpdateDialogText(line);
            headDialogBox.DisplayDialog(true);
            HeadController.instance?.isTalking(true);
        }
        UIController.instance?.UpdateDescriptionKey(descriptionKey);
        IsOnCollider = true;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (BubbleUsable && headDialogBox!.IsSaying(line))
        {
            headDialogBox.DisplayDialog(false);
            HeadController.instance?.isTalking(false);
        }
        UIController.instance?.HideDescriptionText(descriptionKey);
        IsOnCollider = false;
    }

    bool BubbleUsable => Component.IsAlive(headDialogBox) && (headDialogBox!.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    protected override void Update()
    {
        if (IsOnCollider && InputManager.instance != null && InputManager.DefaultActions.Interact.WasPressedThisFrame())
        {
            if (!IsInteractPressed)
            {
                Interact();
                IsOnCollider = false;
            }
            IsInteractPressed = true;
            return;
        }
        IsInteractPressed = false;
    }

    /// <summary>Opens the door if the day is over; before the day's length is reached nothing happens.</summary>
    public void Interact()
    {
        if (leaving || InkManager.instance == null || InkManager.instance.GetTotalMinutes() < GameTuning.DayLength) return;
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
