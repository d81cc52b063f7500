using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Grows a control while pointed at and gives it a short pulse when chosen or selected.</summary>
public class SelectableScaler : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public float scaleMultiply = 1.05f;
    public float scaleTime = 0.1f;

    public void OnPointerEnter(PointerEventData data) => StartCoroutine(Scale(1f, scaleMultiply));
    public void OnPointerExit(PointerEventData data) => StartCoroutine(Scale(scaleMultiply, 1f));
    public void OnDeselect() => StartCoroutine(Scale(scaleMultiply, 1f));
    public void OnPointerClick(PointerEventData data) => StartCoroutine(Pulse());
    public void OnSelect() => StartCoroutine(Pulse());
    public void OnSubmit() => StartCoroutine(Pulse());

    // Each change runs on its own; when two overlap, the later one to write in a frame wins.
    IEnumerator Scale(float from, float to)
    {
        for (float t = 0f; t < 1f; t += Time.DeltaTime / MathF.Max(scaleTime, 1e-4f))
        {
            Set(from + (to - from) * t);
            yield return null;
        }
        Set(to);
    }

    IEnumerator Pulse()
    {
        for (float t = 0f; t < 1f; t += Time.DeltaTime / MathF.Max(scaleTime, 1e-4f))
        {
            // Up to the full size at half time and back down.
            float pingPong = 1f - MathF.Abs(2f * t - 1f);
            Set(1f + (scaleMultiply - 1f) * pingPong);
            yield return null;
        }
        Set(1f);
    }

    void Set(float factor)
    {
        if (GetComponent<RectTransform>() is { } rect) rect.Scale = new Vector2(factor, factor);
        else Transform.LocalScale = new Vector3(factor, factor, 1f);
    }
}
