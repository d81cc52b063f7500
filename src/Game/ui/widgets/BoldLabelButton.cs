using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>A button whose label turns bold while it is pointed at or selected, and fades while it cannot be used.</summary>
public class BoldLabelButton : Button
{
    const float kDisabledAlpha = 0.3f;

    public Label? label;
    /// <summary>Raised when the button is pointed at or selected.</summary>
    public event Action? onSelected;

    protected override void DoStateTransition(SelectionState state)
    {
        base.DoStateTransition(state);
        UIExtensionMethods.SetAlpha(label, state == SelectionState.Disabled ? kDisabledAlpha : 1f);
    }

    public override void OnPointerEnter(PointerEventData data)
    {
        base.OnPointerEnter(data);
        if (!IsInteractable()) return;
        label?.SetBold(true);
        onSelected?.Invoke();
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        if (!IsSelected) label?.SetBold(false);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        label?.SetBold(true);
        onSelected?.Invoke();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        label?.SetBold(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        label?.SetBold(false);
    }
}
