using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>The look a control is in.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
#pragma warning restore CS1591

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>How a control shows its state on its target graphic.</summary>
public enum Transition { None, ColorTint, SpriteSwap }
#pragma warning restore CS1591

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>How navigation leaves a control.</summary>
public enum NavigationMode { None, Automatic, Horizontal, Vertical, Explicit }
#pragma warning restore CS1591

/// <summary>Tints for each state of a control.</summary>
public sealed class ColorBlock
{
    /// <summary>The tint in each state.</summary>
    public Color NormalColor = Color.White, HighlightedColor = new(0.96f, 0.96f, 0.96f), PressedColor = new(0.78f, 0.78f, 0.78f),
        SelectedColor = new(0.96f, 0.96f, 0.96f), DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>Pictures for each state of a control (none keeps the normal picture).</summary>
public sealed class SpriteState
{
    /// <summary>The picture in each state.</summary>
    public Texture? HighlightedTexture, PressedTexture, SelectedTexture, DisabledTexture;
}

/// <summary>Where navigation goes from a control.</summary>
public sealed class Navigation
{
    /// <summary>Automatic finds the nearest control in the direction; explicit uses the four targets.</summary>
    public NavigationMode Mode = NavigationMode.Automatic;
    /// <summary>Explicit targets.</summary>
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;
}

/// <summary>
/// A control that can be selected, pointed at and pressed, and shows each of these in its look. Navigation picks the
/// nearest control in the direction (scored by distance along it over squared distance), or explicit targets.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    static readonly List<Selectable> all = new();

    [SerializeField] bool interactable = true;
    /// <summary>How the state shows.</summary>
    public Transition Transition = Transition.ColorTint;
    /// <summary>The graphic that shows the state (the first graphic on the object when left empty).</summary>
    public Graphic? TargetGraphic;
    /// <summary>Tints per state.</summary>
    public ColorBlock Colors = new();
    /// <summary>Pictures per state, for an image target.</summary>
    public SpriteState Sprites = new();
    /// <summary>Where navigation goes from here.</summary>
    public Navigation Navigation = new();

    bool pointerInside, pointerDown, hasSelection;
    Texture? normalTexture;
    bool capturedTexture;
    SelectionState shown = (SelectionState)(-1);

    /// <summary>Every enabled control.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    /// <summary>The control's own switch; groups above can still turn it off.</summary>
    public bool Interactable { get => interactable; set { if (interactable == value) return; interactable = value; UpdateState(); } }

    /// <summary>Whether it can be used now: its own switch and every group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The state it is in now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Whether the pointer is over it.</summary>
    public bool IsPointerInside => pointerInside;
    /// <summary>Whether it is the selected control.</summary>
    public bool IsSelected => hasSelection;

    /// <summary>Makes this the selected control of the current event system.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    /// <summary>The rect on the window, for navigation.</summary>
    public Rect ScreenRect => GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>The control navigation reaches in a direction, or null.</summary>
    public virtual Selectable? FindSelectableOnMove(MoveDirection dir)
    {
        switch (Navigation.Mode)
        {
            case NavigationMode.None: return null;
            case NavigationMode.Explicit:
                return dir switch
                {
                    MoveDirection.Up => Navigation.SelectOnUp,
                    MoveDirection.Down => Navigation.SelectOnDown,
                    MoveDirection.Left => Navigation.SelectOnLeft,
                    MoveDirection.Right => Navigation.SelectOnRight,
                    _ => null,
                };
            case NavigationMode.Horizontal when dir is MoveDirection.Up or MoveDirection.Down: return null;
            case NavigationMode.Vertical when dir is MoveDirection.Left or MoveDirection.Right: return null;
        }
        var v = dir switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        return v == Vector2.Zero ? null : FindSelectable(v);
    }

    /// <summary>The nearest usable control whose centre lies in a window direction (y down) from this one's edge.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        var r = ScreenRect;
        var origin = r.Center + direction * (r.Size / 2f);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None) continue;
            var to = s.ScreenRect.Center - origin;
            float along = Vector2.Dot(direction, to);
            if (along <= 0) continue;
            float score = along / MathF.Max(to.LengthSquared(), 1e-4f);
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Navigation: selects the control in the direction.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectableOnMove(direction);
        if (next != null && next.IsActiveAndEnabled) next.Select();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData data) { pointerInside = true; UpdateState(); }
    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData data) { pointerInside = false; UpdateState(); }
    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData data) { if (!IsInteractable()) return; pointerDown = true; UpdateState(); }
    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData data) { pointerDown = false; UpdateState(); }
    /// <inheritdoc/>
    public virtual void OnSelect() { hasSelection = true; UpdateState(); }
    /// <inheritdoc/>
    public virtual void OnDeselect() { hasSelection = false; UpdateState(); }

    /// <summary>Brings the look up to date with the state.</summary>
    protected void UpdateState()
    {
        if (GameObject == null) return;
        var state = CurrentState;
        if (state == shown) return;
        shown = state;
        DoStateTransition(state);
    }

    /// <summary>Shows a state on the target graphic; override to add looks, calling this first.</summary>
    protected virtual void DoStateTransition(SelectionState state)
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition == Transition.ColorTint)
        {
            g.Tint = state switch
            {
                SelectionState.Highlighted => Colors.HighlightedColor,
                SelectionState.Pressed => Colors.PressedColor,
                SelectionState.Selected => Colors.SelectedColor,
                SelectionState.Disabled => Colors.DisabledColor,
                _ => Colors.NormalColor,
            };
        }
        else if (Transition == Transition.SpriteSwap && g is Image image)
        {
            if (!capturedTexture) { normalTexture = image.Texture; capturedTexture = true; }
            image.Texture = state switch
            {
                SelectionState.Highlighted => Sprites.HighlightedTexture,
                SelectionState.Pressed => Sprites.PressedTexture,
                SelectionState.Selected => Sprites.SelectedTexture,
                SelectionState.Disabled => Sprites.DisabledTexture,
                _ => null,
            } ?? normalTexture;
        }
    }

    /// <summary>Brings every control under an object up to date (a group above them changed).</summary>
    internal static void RefreshUnder(GameObject root)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            for (var t = s.Transform; t != null; t = t.Parent)
                if (t.GameObject == root) { s.UpdateState(); break; }
        }
    }

    /// <inheritdoc/>
    protected override void Awake() { TargetGraphic ??= GetComponent<Graphic>(); }
    /// <inheritdoc/>
    protected override void OnEnable()
    {
        all.Add(this);
        hasSelection = EventSystem.Current?.CurrentSelectedGameObject == GameObject;
        shown = (SelectionState)(-1);
        UpdateState();
    }
    /// <inheritdoc/>
    protected override void OnDisable()
    {
        all.Remove(this);
        pointerInside = pointerDown = false;
    }

    [OnWorldReset] static void ResetStatics() => all.Clear();
}
