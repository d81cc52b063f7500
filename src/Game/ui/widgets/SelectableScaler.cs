using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Grows a control while pointed at and gives it a short pulse when chosen or selected.</summary>
public class SelectableScaler : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public float scaleMultiply = 1.05f;
    public float scaleTime = 0.1f;

    public void OnPointerEnter(PointerEventData data) => Scale(1f, scaleMultiply);
    public void OnPointerExit(PointerEventData data) => Scale(scaleMultiply, 1f);
    public void OnDeselect() => Scale(scaleMultiply, 1f);
    public void OnPointerClick(PointerEventData data) => Pulse();
    public void OnSelect() => Pulse();
    public void OnSubmit() => Pulse();

    // Each change runs on its own; when two overlap, the later one to write in a frame wins.
    void Scale(float from, float to) =>
        Tween.Value(from, to, scaleTime, Set).SetEase(Ease.Linear).SetTarget(this).OnComplete(() => Set(to));

    // Up to the full size at half time and back down.
    void Pulse() =>
        Tween.Value(0f, 1f, scaleTime, t => Set(1f + (scaleMultiply - 1f) * (1f - MathF.Abs(2f * t - 1f))))
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => Set(1f));

    void Set(float factor)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.Scale = new Vector2(factor, factor);
        else Transform.LocalScale = new Vector3(factor, factor, 1f);
    }
}
