using Engine.Core;

namespace Vantor;

/// <summary>
/// What the character says on walking into an object of the story (an interactable, the exit door): the stories go to
/// the knot named after the object, the line offered there shows in the head's bubble and the object's description at
/// the bottom of the screen. Walking out takes both away, the bubble only if it still shows that line.
/// </summary>
public static class KnotLine
{
    /// <summary>The scene's head bubble, also an inactive one.</summary>
    public static HeadDialog? FindBubble() => World.FindObjectOfType<HeadDialog>(includeInactive: true);

    /// <summary>The bubble can show: it lives and the object above it is active (a bubble without a parent always can).</summary>
    public static bool CanShow(HeadDialog? bubble) =>
        Component.IsAlive(bubble) && (bubble!.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>Says the line of the object's knot and shows its description; returns the line ("" without a story manager).</summary>
    public static string Say(Component obj, HeadDialog? bubble, string descriptionKey, bool blurb)
    {
        var line = InkManager.instance?.GoToKnot(obj.Name.ToLowerInvariant()) ?? "";
        // An object with no line (its knot is missing) shows no empty bubble; its description still shows.
        if (line.Length > 0 && CanShow(bubble))
        {
            bubble!.UpdateDialogText(line);
            bubble.DisplayDialog(true);
            HeadController.instance?.isTalking(true);
            if (blurb) EffectsManager.instance?.PlayBlurbEffect();
        }
        UIController.instance?.UpdateDescriptionKey(descriptionKey);
        return line;
    }

    /// <summary>The character walked out: the bubble goes if it still says <paramref name="line"/>, and the description goes.</summary>
    public static void Unsay(HeadDialog? bubble, string line, string descriptionKey)
    {
        if (CanShow(bubble) && bubble!.IsSaying(line))
        {
            bubble.DisplayDialog(false);
            HeadController.instance?.isTalking(false);
        }
        UIController.instance?.HideDescriptionText(descriptionKey);
    }
}
