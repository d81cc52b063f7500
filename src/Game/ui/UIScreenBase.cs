using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>
/// A menu screen that opens over the others. The stack decides which one takes input; a screen only knows how
/// to open, close, and switch its own controls on and off.
/// </summary>
public abstract class UIScreenBase : Component
{
    /// <summary>The control selected when this screen becomes the one with input.</summary>
    public Selectable? firstSelected;
    /// <summary>The group that switches every control of the screen; the one on this object when left empty.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Whether the screen is in the stack (open, possibly under another).</summary>
    public bool IsOpen => UIScreenStack.Contains(this);

    CanvasGroup? Group => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>Puts the screen on top of the stack and shows it.</summary>
    public virtual void Show()
    {
        UIScreenStack.AddUI(this);
        GameObject.SetActive(true);
        // A pad player has no pointer: make sure the selection lands now that the controls are live.
        if (InputManager.IsGamepad) Select();
    }

    /// <summary>Hides the screen and gives input back to the one below.</summary>
    public virtual void Hide()
    {
        GameObject.SetActive(false);
        UIScreenStack.RemoveUI(this);
    }

    /// <summary>Makes the screen's controls usable and selects its default control.</summary>
    public virtual void Select()
    {
        if (Group != null) Group.Interactable = true;
        var es = InputManager.EventSystem ?? EventSystem.Current;
        if (es != null && firstSelected != null) es.SetSelectedGameObject(firstSelected.GameObject);
    }

    /// <summary>
    /// Backs out one level (Escape, Backspace, the pad's east button): a screen closes unless it has something of its
    /// own open to close first. False when there was nothing to back out of.
    /// </summary>
    public virtual bool Back()
    {
        Hide();
        return true;
    }

    /// <summary>Makes the screen's controls unusable (another screen is on top).</summary>
    public virtual void Deselect()
    {
        if (Group != null) Group.Interactable = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // A screen that goes with its scene while open must not stay in the stack and hold the input.
        if (UIScreenStack.Contains(this)) UIScreenStack.RemoveUI(this);
    }
}
