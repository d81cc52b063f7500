using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>A focusable row for a slider: its caption turns bold while focused, and left and right step the slider by 0.05.</summary>
public class OrvexSelectableSlider : Selectable
{
    public const float k_step = 0.05f;

    public Slider? slider;
    public Label? textLbl;

    public override void OnPointerEnter(PointerEventData data)
    {
        base.OnPointerEnter(data);
        textLbl?.SetBold(true);
    }

    public override void OnPointerExit(PointerEventData data)
    {
        base.OnPointerExit(data);
        if (!IsSelected) textLbl?.SetBold(false);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        textLbl?.SetBold(true);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        textLbl?.SetBold(false);
    }

    public override void OnMove(MoveDirection direction)
    {
        base.OnMove(direction);
        if (slider == null || !IsInteractable()) return;
        // The slider keeps the value in its range and tells its listeners, as a drag would.
        if (direction == MoveDirection.Right) slider.Value += k_step;
        else if (direction == MoveDirection.Left) slider.Value -= k_step;
    }
}
