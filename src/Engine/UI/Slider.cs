using System.Numerics;
using Engine.Core;

namespace Engine.UI;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }
#pragma warning restore CS1591

/// <summary>
/// A value in a range, set by dragging along the slider or by navigating along its axis in steps of <see cref="MoveStep"/>.
/// Moves across its axis navigate as usual. Its fill and handle rects follow the value.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    [SerializeField] float minValue, maxValue = 1, value;
    [SerializeField] bool wholeNumbers;
    /// <summary>How much one navigation step changes the value.</summary>
    public float MoveStep = 0.1f;
    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The lower end of the range.</summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    /// <summary>The upper end of the range.</summary>
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }
    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); } }

    /// <summary>The value, kept inside the range.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the change event (showing stored settings).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Steps of 0.05 add up to 0.9999999; keep the ends exact.
        if (MathF.Abs(v - hi) < 1e-5f) v = hi;
        if (MathF.Abs(v - lo) < 1e-5f) v = lo;
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        try { ValueChanged?.Invoke(v); }
        catch (Exception e) { Log.Error($"Slider '{GameObject.Path}' change handler failed: {e}"); }
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (Reversed) t = 1 - t;
        if (FillRect != null)
        {
            if (Horizontal) { FillRect.AnchorMin = new(Reversed ? t : 0, 0); FillRect.AnchorMax = new(Reversed ? 1 : t, 1); }
            else { FillRect.AnchorMin = new(0, Reversed ? t : 0); FillRect.AnchorMax = new(1, Reversed ? 1 : t); }
        }
        if (HandleRect != null)
        {
            if (Horizontal) { HandleRect.AnchorMin = new(t, 0); HandleRect.AnchorMax = new(t, 1); }
            else { HandleRect.AnchorMin = new(0, t); HandleRect.AnchorMax = new(1, t); }
        }
    }

    /// <inheritdoc/>
    protected override void Start() => UpdateVisuals();

    /// <inheritdoc/>
    public override void OnMove(MoveDirection dir)
    {
        if (!IsInteractable()) { base.OnMove(dir); return; }
        float sign = 0;
        if (Horizontal && dir is MoveDirection.Left or MoveDirection.Right) sign = dir == MoveDirection.Right ? 1 : -1;
        else if (!Horizontal && dir is MoveDirection.Up or MoveDirection.Down) sign = dir == MoveDirection.Down ? 1 : -1;
        if (sign == 0) { base.OnMove(dir); return; }
        if (Reversed) sign = -sign;
        Value = value + sign * (wholeNumbers ? MathF.Max(1, MathF.Round(MoveStep)) : MoveStep);
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) SetFromPointer(data.Position);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData data) { if (IsInteractable()) SetFromPointer(data.Position); }

    void SetFromPointer(Vector2 screen)
    {
        var rt = (FillRect?.Transform.Parent ?? HandleRect?.Transform.Parent)?.GetComponent<RectTransform>() ?? GetComponent<RectTransform>();
        if (rt == null) return;
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        float t = Horizontal ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }
}
