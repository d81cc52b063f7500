using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The speech bubble above the character's head: follows the head, shows a line from the story or a string-table
/// key. The bubble is the first child of this object; showing it again, or giving it a new line while it shows,
/// restarts its typing.
/// </summary>
public class HeadDialog : Component
{
    const float Lift = 0.17f;

    /// <summary>The bubble's rich-text label.</summary>
    public Label? dialogBox;
    /// <summary>The localiser on the same label.</summary>
    public TextLocalizer? dialogLocalizer;
    /// <summary>The character's head.</summary>
    public Transform? headTransform;
    /// <summary>The last placed position.</summary>
    public Vector2 dialogPosition;

    GameObject? bubble;

    protected override void Awake()
    {
        bubble = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        if (bubble == null) Log.Error($"HeadDialog on '{GameObject.Path}' has no bubble: its first child is missing");
        dialogBox ??= bubble?.GetComponentInChildren<Label>(includeInactive: true);
        if (dialogBox == null) Log.Error($"HeadDialog on '{GameObject.Path}' has no label in its bubble; lines are not shown");
        dialogLocalizer ??= dialogBox?.GetComponent<TextLocalizer>();
        typing = dialogBox?.GetComponent<TeleType>();
    }

    TeleType? typing;

    protected override void Start()
    {
        if (headTransform == null && HeadController.instance is { } head) headTransform = head.Transform;
        DisplayDialog(false);
    }

    protected override void LateUpdate()
    {
        if (headTransform == null || headTransform.GameObject.IsDestroyed) return;
        var p = headTransform.Position;
        dialogPosition = new Vector2(p.X, p.Y + Lift);
        Transform.Position = new Vector3(dialogPosition, Transform.Position.Z);
        Transform.Rotation = 0;
    }

    /// <summary>Shows a line as it stands (from the story); a later locale change leaves it alone.</summary>
    public void UpdateDialogText(string text)
    {
        dialogLocalizer?.ClearText();
        said = text ?? "";
        if (dialogBox != null) dialogBox.Text = said;
        RetypeIfShown();
    }

    // A bubble already up (walking from one object straight into the next) would otherwise show the new line at
    // the old line's typed length; hiding and showing restarts the typing, and so must a new line.
    void RetypeIfShown()
    {
        if (IsShown && Component.IsAlive(typing)) typing!.ResetDisplay();
    }

    string said = "";

    /// <summary>Whether the bubble still carries this line: an object walked away from hides only its own words,
    /// not those of the next object it already stands at.</summary>
    public bool IsSaying(string text) => said == (text ?? "");

    /// <summary>Shows a string-table entry that follows locale changes.</summary>
    public void UpdateDialogKey(string key)
    {
        if (dialogLocalizer != null) dialogLocalizer.SetKey(key);
        else if (dialogBox != null) dialogBox.Text = LocalizationManager.GetLocalizedString(key);
        RetypeIfShown();
    }

    /// <summary>Shows or hides the bubble.</summary>
    public void DisplayDialog(bool display)
    {
        if (bubble != null && !bubble.IsDestroyed && bubble.ActiveSelf != display) bubble.SetActive(display);
    }

    /// <summary>Whether the bubble is showing.</summary>
    public bool IsShown => bubble != null && bubble.ActiveInHierarchy;
}
