/*
 * Scrolls a view vertically so the event system's selected control sits as near its middle as the
 * content allows. Enabling starts a coroutine that jumps there at the end of the frame, while
 * Update glides there at a limited speed. Both act only on a selection at or below this object in
 * the hierarchy, and a null from TargetOffset means no scrolling.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;

namespace Vantor;

/// <summary>Keeps the selected control of a scroll view in sight: game-pad navigation never leaves the visible area.</summary>
public class ScrollRectScrollToSelected : Component
{
    /// <summary>Content units a second.</summary>
    public float scrollSpeed = 1500f;
    public GameObject? lastSelected;
    public bool isChildren;

    ScrollRect? scrollRect;

    protected override void Awake() => scrollRect = GetComponent<ScrollRect>();

    protected override void OnEnable() => StartCoroutine(JumpToSelected());

    IEnumerator JumpToSelected()
    {
        yield return WaitForEndOfFrame.Instance;
        var selected = Selected();
        if (selected != null && Inside(selected) && TargetOffset(selected) is { } target) scrollRect!.SetOffset(new(scrollRect.Offset.X, target));
    }

    protected override void Update()
    {
        var selected = Selected();
        if (selected == null || scrollRect == null) return;
        if (selected != lastSelected)
        {
            lastSelected = selected;
            // Cached because the parent walk is needed only when the selection changes, not each
            // frame.
            isChildren = Inside(selected);
        }
        if (!isChildren || TargetOffset(selected) is not { } target) return;
        var offset = scrollRect.Offset;
        float step = scrollSpeed * Time.UnscaledDeltaTime;
        // The clamp lands on the target without overshoot: at speed 1500 a 0.02 s frame moves y by
        // at most 30.
        float y = offset.Y + Math.Clamp(target - offset.Y, -step, step);
        if (y != offset.Y) scrollRect.SetOffset(new(offset.X, y));
    }

    static GameObject? Selected() => (InputManager.EventSystem ?? EventSystem.Current)?.CurrentSelectedGameObject;

    bool Inside(GameObject selected)
    {
        for (var t = selected.Transform; t != null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }

    // The scroll offset that puts the control's middle in the middle of the view, kept inside the content.
    float? TargetOffset(GameObject selected)
    {
        if (scrollRect?.Content == null || selected.GetComponent<RectTransform>() is not { } rect) return null;
        var content = scrollRect.Content.CanvasRect;
        var view = scrollRect.ViewportRect.Height;
        float middle = rect.CanvasRect.Center.Y - content.Y;
        // A middle at 700 in a view 400 high gives 500; near either end the limits win and the
        // control sits off-centre.
        return Math.Clamp(middle - view / 2f, 0f, scrollRect.ScrollRange.Y);
    }
}
