using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Switches for a whole branch of the interface: its opacity, whether its controls can be used, and whether it
/// catches the pointer. Groups nest: opacities multiply and any group that says no wins, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] float alpha = 1f;
    [SerializeField] bool interactable = true;
    [SerializeField] bool blocksPointer = true;
    /// <summary>Stops the walk up at this group: its ancestors' groups do not apply to this branch.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Opacity of the branch, 0 to 1.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether the controls of the branch can be used; switching it refreshes their looks.</summary>
    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; Selectable.RefreshUnder(GameObject); }
    }

    /// <summary>Whether the branch's graphics catch the pointer.</summary>
    public bool BlocksPointer { get => blocksPointer; set => blocksPointer = value; }

    /// <inheritdoc/>
    protected override void OnEnable() => Selectable.RefreshUnder(GameObject);
    /// <inheritdoc/>
    protected override void OnDisable() => Selectable.RefreshUnder(GameObject);

    /// <summary>The combined opacity of the groups above and on an object.</summary>
    public static float EffectiveAlpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.alpha;
                if (g.IgnoreParentGroups) break;
            }
        }
        return a;
    }

    /// <summary>Whether the groups above and on an object let its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>Whether the groups above and on an object let it catch the pointer.</summary>
    public static bool AllowsPointer(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.blocksPointer) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }
}
