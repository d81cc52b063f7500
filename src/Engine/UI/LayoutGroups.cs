using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Something that knows how big it would like to be (labels, layout groups, layout elements).</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width in canvas units, or a negative value for no preference.</summary>
    float GetPreferredWidth();
    /// <summary>Preferred height at a given width, or a negative value for no preference.</summary>
    float GetPreferredHeight(float width);
}

/// <summary>Overrides the size a layout group gives this object, or keeps the object out of the group.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>Preferred width; negative for none.</summary>
    public float preferredWidth = -1;
    /// <summary>Preferred height; negative for none.</summary>
    public float preferredHeight = -1;
    /// <summary>Leaves this object where its own anchors put it.</summary>
    public bool ignoreLayout;

    /// <inheritdoc/>
    public float GetPreferredWidth() => preferredWidth;
    /// <inheritdoc/>
    public float GetPreferredHeight(float width) => preferredHeight;
}

/// <summary>Preferred sizes of interface objects, asked in a fixed order: layout element, then label or group, then the rect's own size.</summary>
public static class LayoutUtility
{
    /// <summary>The width a layout group should give this rect.</summary>
    public static float PreferredWidth(RectTransform rt)
    {
        var go = rt.GameObject;
        if (go.GetComponent<LayoutElement>() is { preferredWidth: >= 0 } le) return le.preferredWidth;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e and not LayoutElement && comps[i].IsActiveAndEnabled)
            {
                float w = e.GetPreferredWidth();
                if (w >= 0) return w;
            }
        return rt.SizeDelta.X;
    }

    /// <summary>The height a layout group should give this rect at a width.</summary>
    public static float PreferredHeight(RectTransform rt, float width)
    {
        var go = rt.GameObject;
        if (go.GetComponent<LayoutElement>() is { preferredHeight: >= 0 } le) return le.preferredHeight;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e and not LayoutElement && comps[i].IsActiveAndEnabled)
            {
                float h = e.GetPreferredHeight(width);
                if (h >= 0) return h;
            }
        return rt.SizeDelta.Y;
    }

    internal static bool Ignored(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { ignoreLayout: true };
}

/// <summary>Places the active children of its object; the children's own anchors are then ignored.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>Space kept free inside the edges.</summary>
    public RectOffset padding = new();
    /// <summary>Where the children sit when they do not fill the rect.</summary>
    public Alignment childAlignment = Alignment.UpperLeft;
    /// <summary>Resizes this object's own rect to fit its children (along the group's axis; both axes for a grid).</summary>
    public bool fitToContent;

    /// <summary>Lays out again before the next draw.</summary>
    public void SetDirty() => GetComponent<RectTransform>()?.SetDirty();

    /// <summary>Arranges the children of <paramref name="self"/> for the canvas's current pass.</summary>
    internal abstract void Arrange(RectTransform self, Canvas canvas);

    /// <inheritdoc/>
    public abstract float GetPreferredWidth();
    /// <inheritdoc/>
    public abstract float GetPreferredHeight(float width);

    /// <summary>Calls the action for each active child rect that takes part in the layout.</summary>
    protected int CountChildren()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) if (Child(i) != null) n++;
        return n;
    }

    /// <summary>The child rect at an index if it takes part in the layout, else null.</summary>
    protected RectTransform? Child(int index)
    {
        var go = Transform.GetChild(index).GameObject;
        if (!go.ActiveSelf) return null;
        var rt = go.GetComponent<RectTransform>();
        return rt == null || LayoutUtility.Ignored(rt) ? null : rt;
    }

    /// <summary>Resizes a rect keeping its pivot point where it is.</summary>
    internal static void Resize(RectTransform rt, Vector2 size)
    {
        var r = rt.rect;
        var pivotPoint = r.Min + r.Size * rt.Pivot;
        var min = pivotPoint - size * rt.Pivot;
        rt.rect = new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => SetDirty();
    /// <inheritdoc/>
    protected override void OnDisable() => SetDirty();
}

/// <summary>Stacks children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbours.</summary>
    public float spacing;
    /// <summary>Sets the children's width (else each keeps its preferred width).</summary>
    public bool controlChildWidth = true;
    /// <summary>Sets the children's height (else each keeps its preferred height).</summary>
    public bool controlChildHeight = true;
    /// <summary>Children across the axis fill the free width.</summary>
    public bool childForceExpandWidth = true;
    /// <summary>Children across the axis fill the free height.</summary>
    public bool childForceExpandHeight;

    /// <summary>True for a column.</summary>
    protected abstract bool Vertical { get; }

    /// <inheritdoc/>
    public override float GetPreferredWidth()
    {
        float total = 0, max = 0; int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            float w = LayoutUtility.PreferredWidth(c);
            total += w; max = MathF.Max(max, w); n++;
        }
        float inner = Vertical ? max : total + spacing * MathF.Max(0, n - 1);
        return inner + padding.left + padding.right;
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        float innerW = width - padding.left - padding.right;
        float total = 0, max = 0; int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            float h = LayoutUtility.PreferredHeight(c, Vertical ? innerW : LayoutUtility.PreferredWidth(c));
            total += h; max = MathF.Max(max, h); n++;
        }
        float inner = Vertical ? total + spacing * MathF.Max(0, n - 1) : max;
        return inner + padding.top + padding.bottom;
    }

    internal override void Arrange(RectTransform self, Canvas canvas)
    {
        if (fitToContent)
        {
            var size = self.rect.Size;
            if (Vertical) size.Y = GetPreferredHeight(size.X); else size.X = GetPreferredWidth();
            Resize(self, size);
        }
        var r = self.rect;
        float innerW = r.Width - padding.left - padding.right, innerH = r.Height - padding.top - padding.bottom;
        float used = 0; int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            used += Along(c, innerW, innerH); n++;
        }
        used += spacing * MathF.Max(0, n - 1);
        float free = (Vertical ? innerH : innerW) - used;
        float pos = (Vertical ? padding.top : padding.left) + MathF.Max(0, free) * (Vertical ? childAlignment.Vertical() : childAlignment.Horizontal());
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            float along = Along(c, innerW, innerH);
            if (Vertical)
            {
                bool fill = controlChildWidth && childForceExpandWidth;
                float w = fill ? innerW : (controlChildWidth ? MathF.Min(LayoutUtility.PreferredWidth(c), innerW) : c.SizeDelta.X);
                float x = padding.left + (innerW - w) * childAlignment.Horizontal();
                canvas.Drive(c, new Rect(r.X + x, r.Y + pos, w, along));
            }
            else
            {
                bool fill = controlChildHeight && childForceExpandHeight;
                float h = fill ? innerH : (controlChildHeight ? MathF.Min(LayoutUtility.PreferredHeight(c, along), innerH) : c.SizeDelta.Y);
                float y = padding.top + (innerH - h) * childAlignment.Vertical();
                canvas.Drive(c, new Rect(r.X + pos, r.Y + y, along, h));
            }
            pos += along + spacing;
        }
    }

    float Along(RectTransform c, float innerW, float innerH)
    {
        if (Vertical)
        {
            if (!controlChildHeight) return c.SizeDelta.Y;
            float w = controlChildWidth && childForceExpandWidth ? innerW : LayoutUtility.PreferredWidth(c);
            return LayoutUtility.PreferredHeight(c, w);
        }
        return controlChildWidth ? LayoutUtility.PreferredWidth(c) : c.SizeDelta.X;
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => true;
}

/// <summary>Lines children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool Vertical => false;
}

/// <summary>Places children in equal cells, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of one cell.</summary>
    public Vector2 cellSize = new(100, 100);
    /// <summary>Space between cells.</summary>
    public Vector2 spacing;
    /// <summary>Number of columns; 0 fits as many as the width allows.</summary>
    public int columns;

    int Columns(float innerW)
    {
        if (columns > 0) return columns;
        return Math.Max(1, (int)MathF.Floor((innerW + spacing.X) / MathF.Max(1, cellSize.X + spacing.X)));
    }

    /// <inheritdoc/>
    public override float GetPreferredWidth()
    {
        int n = CountChildren();
        int cols = columns > 0 ? Math.Min(columns, Math.Max(n, 1)) : Math.Max(n, 1);
        return padding.left + padding.right + cols * cellSize.X + (cols - 1) * spacing.X;
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        int n = CountChildren();
        int cols = Columns(width - padding.left - padding.right);
        int rows = (n + cols - 1) / cols;
        return padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange(RectTransform self, Canvas canvas)
    {
        if (fitToContent) Resize(self, new Vector2(self.rect.Width, GetPreferredHeight(self.rect.Width)));
        var r = self.rect;
        float innerW = r.Width - padding.left - padding.right, innerH = r.Height - padding.top - padding.bottom;
        int n = CountChildren(), cols = Columns(innerW), rows = (n + cols - 1) / Math.Max(cols, 1);
        int usedCols = Math.Min(cols, Math.Max(n, 1));
        float blockW = usedCols * cellSize.X + (usedCols - 1) * spacing.X, blockH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float x0 = r.X + padding.left + MathF.Max(0, innerW - blockW) * childAlignment.Horizontal();
        float y0 = r.Y + padding.top + MathF.Max(0, innerH - blockH) * childAlignment.Vertical();
        int k = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            int col = k % cols, row = k / cols; k++;
            canvas.Drive(c, new Rect(x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y));
        }
    }
}
