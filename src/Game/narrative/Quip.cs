using System.Collections;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// A remark trigger: walking in makes the character say the line of the knot named after this object, for
/// <see cref="timer"/> seconds; by default only once per visit to the scene.
/// </summary>
public class Quip : Component
{
    /// <summary>String-table key for the interface's description line.</summary>
    public string descriptionKey = "";
    /// <summary>Seconds the remark stays.</summary>
    public float timer = 3f;
    /// <summary>The scene's speech bubble.</summary>
    public HeadDialog? headDialogBox;
    /// <summary>The trigger goes after its first use.</summary>
    public bool oneTime = true;
    /// <summary>
    /// The knot changes the story itself (the new day puts the minutes back): the game state takes the stories at
    /// once, so a save made before the next interaction keeps the change.
    /// </summary>
    public bool keepsStory;

    Coroutine? remark;

    protected override void Awake() => headDialogBox ??= World.FindObjectOfType<HeadDialog>(includeInactive: true);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Walking in again while a remark runs starts it over: two remarks would hide each other's bubble.
        if (remark != null) StopCoroutine(remark);
        remark = StartCoroutine(Remark());
    }

    bool BubbleAvailable => Component.IsAlive(headDialogBox) && headDialogBox!.GameObject.ActiveInHierarchy;

    IEnumerator Remark()
    {
        var line = InkManager.instance?.GoToKnot(Name.ToLowerInvariant()) ?? "";
        if (keepsStory) InkManager.instance?.KeepStoryStates();
        // No line (a missing knot, already logged, or one without a choice): no empty bubble over the head.
        // A remark is made to the player: not while a cut scene or a fade holds the scene, when it would be gone
        // before it could be read.
        while (InputManager.IsSuspended) yield return null;
        bool spoke = line.Length > 0 && BubbleAvailable;
        if (spoke)
        {
            headDialogBox!.UpdateDialogText(line);
            headDialogBox.DisplayDialog(false);
            headDialogBox.DisplayDialog(true);
            HeadController.instance?.isTalking(true);
        }
        UIController.instance?.UpdateDescriptionKey(descriptionKey);
        yield return new WaitForSeconds(timer);
        // Another object may have taken the bubble and the line meanwhile; leave its words alone.
        if (spoke && BubbleAvailable && headDialogBox!.IsSaying(line))
        {
            headDialogBox!.DisplayDialog(false);
            HeadController.instance?.isTalking(false);
        }
        UIController.instance?.HideDescriptionText(descriptionKey);
        remark = null;
        if (oneTime) GameObject.Destroy(GameObject);
    }
}
