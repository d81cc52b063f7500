using Engine.Core;

namespace Engine.UI;

/// <summary>A control that does something when clicked or submitted.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Raised once per click or submit while the button can be used.</summary>
    public event Action? Click;

    /// <summary>Clicks the button from code (nothing happens when it cannot be used).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        try { Click?.Invoke(); }
        catch (Exception e) { Log.Error($"Button '{GameObject.Path}' click handler failed: {e}"); }
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData data) => Press();
    /// <inheritdoc/>
    public virtual void OnSubmit() => Press();
}

/// <summary>An on/off control; its check graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool isOn;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>On or off; setting it raises the change event when it changes.</summary>
    public bool IsOn { get => isOn; set => Set(value, true); }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowCheck(); return; }
        isOn = value;
        ShowCheck();
        if (!notify) return;
        try { ValueChanged?.Invoke(value); }
        catch (Exception e) { Log.Error($"Toggle '{GameObject.Path}' change handler failed: {e}"); }
    }

    void ShowCheck() { if (Graphic != null) Graphic.Enabled = isOn; }

    /// <inheritdoc/>
    protected override void Start() => ShowCheck();

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData data) { if (IsInteractable()) IsOn = !isOn; }
    /// <inheritdoc/>
    public virtual void OnSubmit() { if (IsInteractable()) IsOn = !isOn; }
}
