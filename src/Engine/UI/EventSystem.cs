using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Keeps the selected control of the interface and finds what the pointer is over. One is current at a time:
/// the last one enabled. Selection changes tell the old object <see cref="IDeselectHandler"/> and the new one <see cref="ISelectHandler"/>.
/// </summary>
[ExecutionOrder(-150)]
public sealed class EventSystem : Component
{
    static readonly List<EventSystem> live = new();
    static readonly List<Canvas> sorted = new();

    /// <summary>The object selected at start, and when navigation starts with nothing selected.</summary>
    public GameObject? FirstSelected;

    GameObject? selected;

    /// <summary>The event system in use, or null.</summary>
    public static EventSystem? Current => live.Count > 0 ? live[^1] : null;

    /// <summary>The selected object, or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected != null && !selected.IsDestroyedOrPending ? selected : null;

    /// <summary>The selected control, or null.</summary>
    public Selectable? CurrentSelectable => CurrentSelectedGameObject?.GetComponent<Selectable>();

    /// <summary>Makes an object the selected one (null clears), telling the old and the new.</summary>
    public void SetSelectedGameObject(GameObject? obj)
    {
        if (obj != null && obj.IsDestroyedOrPending) obj = null;
        if (obj == selected) return;
        var old = selected;
        selected = obj;
        ExecuteEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        // A deselect handler may have selected something else already; the last word wins.
        if (selected == obj) ExecuteEvents.Execute<ISelectHandler>(obj, static h => h.OnSelect());
    }

    /// <summary>The topmost object whose graphic is under a window point and catches the pointer, or null.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        sorted.Clear();
        for (int i = 0; i < Canvas.Active.Count; i++) sorted.Add(Canvas.Active[i]);
        // Highest sorting order first: it is drawn on top.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i]; int j = i - 1;
            while (j >= 0 && sorted[j].SortingOrder < c.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            var canvas = sorted[i];
            canvas.UpdateLayout();
            var p = canvas.ScreenToCanvas(screenPoint);
            GameObject? hit = null;
            Walk(canvas.Transform, p, true, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    // Walks in drawing order and keeps the last hit: the one drawn on top.
    static void Walk(Transform t, Vector2 p, bool blocks, ref GameObject? hit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyedOrPending) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                blocks = g.IgnoreParentGroups ? g.BlocksPointer : blocks && g.BlocksPointer;
            else if (comps[i] is RectMask m && m.IsActiveAndEnabled && !m.CanvasRect.Contains(p)) return;
        }
        if (blocks)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled && gr.HitTest(p)) { hit = go; break; }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), p, blocks, ref hit);
    }

    /// <inheritdoc/>
    protected override void Start() { if (selected == null && FirstSelected != null) SetSelectedGameObject(FirstSelected); }
    /// <inheritdoc/>
    protected override void OnEnable() { live.Remove(this); live.Add(this); }
    /// <inheritdoc/>
    protected override void OnDisable() => live.Remove(this);

    [OnWorldReset] static void ResetStatics() { live.Clear(); sorted.Clear(); }
}
