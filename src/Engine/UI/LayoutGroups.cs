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
    public float PreferredWidth = -1;
    /// <summary>Preferred height; negative for none.</summary>
    public float PreferredHeight = -1;
    /// <summary>Leaves this object where its own anchors put it.</summary>
    public bool IgnoreLayout;

    /// <inheritdoc/>
    public float GetPreferredWidth() => PreferredWidth;
    /// <inheritdoc/>
    public float GetPreferredHeight(float width) => PreferredHeight;
}

/// <summary>Preferred sizes of interface objects, asked in a fixed order: layout element, then label or group, then the rect's own size.</summary>
public static class LayoutUtility
{
    /// <summary>The width a layout group should give this rect.</summary>
    public static float PreferredWidth(RectTransform rt)
    {
        var go = rt.GameObject;
        if (go.GetComponent<LayoutElement>() is { PreferredWidth: >= 0 } le) return le.PreferredWidth;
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
        if (go.GetComponent<LayoutElement>() is { PreferredHeight: >= 0 } le) return le.PreferredHeight;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e and not LayoutElement && comps[i].IsActiveAndEnabled)
            {
                float h = e.GetPreferredHeight(width);
                if (h >= 0) return h;
            }
        return rt.SizeDelta.Y;
    }

    internal static bool Ignored(RectTransform rt) => rt.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true };
}

/// <summary>Places the active children of its object; the children's own anchors are then ignored.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>Space kept free inside the edges.</summary>
    public RectOffset Padding = new();
    /// <summary>Where the children sit when they do not fill the rect.</summary>
    public Alignment ChildAlignment = Alignment.UpperLeft;
    /// <summary>Resizes this object's own rect to fit its children (along the group's axis; both axes for a grid).</summary>
    public bool FitToContent;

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
    public float Spacing;
    /// <summary>Sets the children's width (else each keeps its preferred width).</summary>
    public bool ControlChildWidth = true;
    /// <summary>Sets the children's height (else each keeps its preferred height).</summary>
    public bool ControlChildHeight = true;
    /// <summary>Children across the axis fill the free width.</summary>
    public bool ChildForceExpandWidth = true;
    /// <summary>Children across the axis fill the free height.</summary>
    public bool ChildForceExpandHeight;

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
        float inner = Vertical ? max : total + Spacing * MathF.Max(0, n - 1);
        return inner + Padding.Left + Padding.Right;
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        float innerW = width - Padding.Left - Padding.Right;
        float total = 0, max = 0; int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            float h = LayoutUtility.PreferredHeight(c, Vertical ? innerW : LayoutUtility.PreferredWidth(c));
            total += h; max = MathF.Max(max, h); n++;
        }
        float inner = Vertical ? total + Spacing * MathF.Max(0, n - 1) : max;
        return inner + Padding.Top + Padding.Bottom;
    }

    internal override void Arrange(RectTransform self, Canvas canvas)
    {
        if (FitToContent)
        {
            var size = self.rect.Size;
            if (Vertical) size.Y = GetPreferredHeight(size.X); else size.X = GetPreferredWidth();
            Resize(self, size);
        }
        var r = self.rect;
        float innerW = r.Width - Padding.Left - Padding.Right, innerH = r.Height - Padding.Top - Padding.Bottom;
        float used = 0; int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            used += Along(c, innerW, innerH); n++;
        }
        used += Spacing * MathF.Max(0, n - 1);
        float free = (Vertical ? innerH : innerW) - used;
        float pos = (Vertical ? Padding.Top : Padding.Left) + MathF.Max(0, free) * (Vertical ? ChildAlignment.Vertical() : ChildAlignment.Horizontal());
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            float along = Along(c, innerW, innerH);
            if (Vertical)
            {
                bool fill = ControlChildWidth && ChildForceExpandWidth;
                float w = fill ? innerW : (ControlChildWidth ? MathF.Min(LayoutUtility.PreferredWidth(c), innerW) : c.SizeDelta.X);
                float x = Padding.Left + (innerW - w) * ChildAlignment.Horizontal();
                canvas.Drive(c, new Rect(r.X + x, r.Y + pos, w, along));
            }
            else
            {
                bool fill = ControlChildHeight && ChildForceExpandHeight;
                float h = fill ? innerH : (ControlChildHeight ? MathF.Min(LayoutUtility.PreferredHeight(c, along), innerH) : c.SizeDelta.Y);
                float y = Padding.Top + (innerH - h) * ChildAlignment.Vertical();
                canvas.Drive(c, new Rect(r.X + pos, r.Y + y, along, h));
            }
            pos += along + Spacing;
        }
    }

    float Along(RectTransform c, float innerW, float innerH)
    {
        if (Vertical)
        {
            if (!ControlChildHeight) return c.SizeDelta.Y;
            float w = ControlChildWidth && ChildForceExpandWidth ? innerW : LayoutUtility.PreferredWidth(c);
            return LayoutUtility.PreferredHeight(c, w);
        }
        return ControlChildWidth ? LayoutUtility.PreferredWidth(c) : c.SizeDelta.X;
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
    public Vector2 CellSize = new(100, 100);
    /// <summary>Space between cells.</summary>
    public Vector2 Spacing;
    /// <summary>Number of columns; 0 fits as many as the width allows.</summary>
    public int Columns;

    int FitColumns(float innerW)
    {
        if (Columns > 0) return Columns;
        return Math.Max(1, (int)MathF.Floor((innerW + Spacing.X) / MathF.Max(1, CellSize.X + Spacing.X)));
    }

    /// <inheritdoc/>
    public override float GetPreferredWidth()
    {
        int n = CountChildren();
        int cols = Columns > 0 ? Math.Min(Columns, Math.Max(n, 1)) : Math.Max(n, 1);
        return Padding.Left + Padding.Right + cols * CellSize.X + (cols - 1) * Spacing.X;
    }

    /// <inheritdoc/>
    public override float GetPreferredHeight(float width)
    {
        int n = CountChildren();
        int cols = FitColumns(width - Padding.Left - Padding.Right);
        int rows = (n + cols - 1) / cols;
        return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange(RectTransform self, Canvas canvas)
    {
        if (FitToContent) Resize(self, new Vector2(self.rect.Width, GetPreferredHeight(self.rect.Width)));
        var r = self.rect;
        float innerW = r.Width - Padding.Left - Padding.Right, innerH = r.Height - Padding.Top - Padding.Bottom;
        int n = CountChildren(), cols = FitColumns(innerW), rows = (n + cols - 1) / Math.Max(cols, 1);
        int usedCols = Math.Min(cols, Math.Max(n, 1));
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X, blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float x0 = r.X + Padding.Left + MathF.Max(0, innerW - blockW) * ChildAlignment.Horizontal();
        float y0 = r.Y + Padding.Top + MathF.Max(0, innerH - blockH) * ChildAlignment.Vertical();
        int k = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Child(i); if (c == null) continue;
            int col = k % cols, row = k / cols; k++;
            canvas.Drive(c, new Rect(x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y));
        }
    }
}
