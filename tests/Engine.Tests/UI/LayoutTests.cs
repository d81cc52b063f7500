/*
 * Checks where UI rectangles end up and when layout runs, by building small canvases in code and
 * comparing the results with exact numbers. The tests open a world, add a canvas and hang rects
 * under it through the Ui helpers, then change a property and read the rects back. Coordinates
 * grow right and down from the canvas's top-left corner, and the expected numbers assume a 1280 x
 * 720 canvas unless a test sets another screen size. The last test leaves geometry aside and
 * follows opacity, interaction and pointer hits through nested groups.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// Canvas.ScreenSize is static and shared by whatever canvas is being tested.
/// </summary>
[Collection("Engine")]
public class LayoutTests
{
    /// <summary>
    /// The size is added to the span between the anchors, and the pivot is the point of the rect
    /// that sits at the anchor plus the position. Centred: 640 - 0.5 * 200 = 540 and 360 - 0.5 *
    /// 100 = 310. Stretched: the span is the whole canvas, so the width is 1280 - 40 = 1240 with 20
    /// left on both sides.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> x, y, w, h inside a 1280 x 720 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 540, 310, 200, 100)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20, 30, 200, 100, 20, 30, 200, 100)]                  // top-left corner, pushed in
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -10, 200, 100, 1070, 610, 200, 100)]             // bottom-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1240, 700)]               // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 80, 0, 640, 1280, 80)]                     // bar along the bottom
    public void AnchorsPivotAndSizePlaceTheRect(float amx, float amy, float aMx, float aMy, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var rt = Ui.Rect(canvas, "Box", new(amx, amy), new(aMx, aMy), new(px, py), new(x, y), new(w, h));
        Assert.Equal(new Rect(ex, ey, ew, eh), rt.Rect);
    }

    [Fact]
    public void TheCanvasScalesWithTheWindowAndAScaleGrowsChildrenAboutThePivot()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var box = Ui.Rect(canvas, "Box", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100));
        var inner = Ui.At(box, "Inner", 0, 0, 20, 20);

        // Twice the reference in both directions gives a factor of 2 while the canvas keeps its
        // own size, so the box at 540, 310 lands at 1080, 620 on the screen.
        Canvas.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(2f, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(1280, 720), canvas.Size);
        Assert.Equal(new Rect(1080, 620, 400, 200), box.ScreenRect);

        box.Scale = new Vector2(2, 2);
        // The box doubles about its centre at 640, 360, so its left edge moves to 640 - 200 = 440
        // and its top to 360 - 100 = 260.
        Assert.Equal(new Rect(440, 260, 400, 200), box.CanvasRect);
        // Inner inherits the doubling and stays in the box's top-left corner. The window point
        // used below is the middle of this rect: (440 + 20) * 2 = 920 and (260 + 20) * 2 = 560.
        Assert.Equal(new Rect(440, 260, 40, 40), inner.CanvasRect);
        // A window point maps back through the canvas scale and the box's scale to the inner rect's own space.
        Assert.Equal(inner.Rect.Center, inner.ScreenToLocal(new Vector2(920, 560)));
    }

    // Whatever the screen's shape, the reference rectangle fits on it: the canvas gains room along the longer side and a
    // box anchored to the bottom-right corner stays in that corner, inside the screen.
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 800, 1f, 1280, 800)]
    [InlineData(1024, 768, 0.8f, 1280, 960)]
    [InlineData(2560, 1080, 1.5f, 1706.67f, 720)]
    [InlineData(3840, 2160, 3f, 1280, 720)]
    public void EveryScreenShapeFitsTheReferenceAndCornersStayInTheirCorners(int w, int h, float scale, float cw, float ch)
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 1f;
        var corner = Ui.Rect(canvas, "Corner", new(1f), new(1f), new(1f), new(-10, -10), new(200, 100));
        // The screen size is static, so it is put back in a finally block, which runs even when an
        // assertion throws.
        try
        {
            Canvas.ScreenSize = new Vector2(w, h);
            // The smaller of the two ratios wins although MatchWidthOrHeight is 1: 1024 x 768
            // gives min(0.8, 1.067) = 0.8, and the canvas becomes 1024 / 0.8 = 1280 by 768 / 0.8 =
            // 960.
            Assert.Equal(scale, canvas.ScaleFactor, 3);
            Assert.Equal(cw, canvas.Size.X, 1);
            Assert.Equal(ch, canvas.Size.Y, 1);
            var r = corner.ScreenRect;
            // The inset of 10 is in canvas units, so it scales too: at 0.8 the right edge is 1024
            // - 8 = 1016.
            Assert.Equal(w - 10 * scale, r.XMax, 1);
            Assert.Equal(h - 10 * scale, r.YMax, 1);
        }
        finally { Canvas.ScreenSize = new Vector2(1280, 720); }
    }

    [Fact]
    public void AVerticalGroupStacksChildrenWithPaddingSpacingAndFitsItsContent()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var list = Ui.At(canvas, "List", 100, 50, 300, 0);
        var group = list.With<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 4;
        group.FitToContent = true;
        var a = Ui.At(list, "A", 0, 0, 50, 40);
        var b = Ui.At(list, "B", 0, 0, 50, 20);
        // Placed between B and C in sibling order, so that it would push C down if inactive
        // children took up room.
        var hidden = Ui.At(list, "Hidden", 0, 0, 50, 99);
        hidden.GameObject.SetActive(false);
        var c = Ui.At(list, "C", 0, 0, 50, 30);
        c.With<LayoutElement>().PreferredHeight = 60;

        // No step or UpdateLayout comes before these reads, so reading a rect has to reflect
        // pending changes. The width is 300 - 10 - 10 = 280 instead of the child's 50, and B
        // starts at 55 + 40 + 4 = 99.
        Assert.Equal(new Rect(110, 55, 280, 40), a.Rect);
        Assert.Equal(new Rect(110, 99, 280, 20), b.Rect);
        // The layout element's 60 wins over the rect's own height of 30.
        Assert.Equal(new Rect(110, 123, 280, 60), c.Rect);
        Assert.Equal(5 + 40 + 4 + 20 + 4 + 60 + 5, list.Rect.Height);

        hidden.GameObject.SetActive(true);
        Assert.Equal(new Rect(110, 123, 280, 99), hidden.Rect);
        // Hidden took C's old place, so C moves to 123 + 99 + 4 = 226.
        Assert.Equal(new Rect(110, 226, 280, 60), c.Rect);
    }

    [Fact]
    public void AHorizontalGroupCentresItsRowAndAGridFillsRowsLeftToRight()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var row = Ui.At(canvas, "Row", 0, 0, 400, 100);
        var h = row.With<HorizontalLayoutGroup>();
        h.Spacing = 10; h.ChildAlignment = Alignment.MiddleCenter; h.ControlChildHeight = false;
        var r1 = Ui.At(row, "R1", 0, 0, 100, 40);
        var r2 = Ui.At(row, "R2", 0, 0, 50, 60);
        // The row's content is 100 + 10 + 50 = 160 wide, leaving (400 - 160) / 2 = 120 in front.
        // Heights stay the children's own, so R1 is centred at (100 - 40) / 2 = 30.
        Assert.Equal(new Rect(120, 30, 100, 40), r1.Rect);
        Assert.Equal(new Rect(230, 20, 50, 60), r2.Rect);

        var gridRt = Ui.At(canvas, "Grid", 500, 0, 230, 0);
        var grid = gridRt.With<GridLayoutGroup>();
        grid.CellSize = new(100, 50); grid.Spacing = new(10, 5); grid.FitToContent = true;
        // The cells' own 1 x 1 size is replaced by CellSize. Two columns need 210 of the 230
        // available and a third would need 320, so five cells make three rows.
        var cells = Enumerable.Range(0, 5).Select(i => Ui.At(gridRt, "Cell" + i, 0, 0, 1, 1)).ToArray();
        Assert.Equal(new Rect(500, 0, 100, 50), cells[0].Rect);
        Assert.Equal(new Rect(610, 0, 100, 50), cells[1].Rect);
        Assert.Equal(new Rect(500, 55, 100, 50), cells[2].Rect);
        Assert.Equal(new Rect(610, 55, 100, 50), cells[3].Rect);
        Assert.Equal(new Rect(500, 110, 100, 50), cells[4].Rect);
        // Three rows and two gaps: 3 * 50 + 2 * 5 = 160.
        Assert.Equal(160, gridRt.Rect.Height);
    }

    [Fact]
    public void LayoutRunsOnlyAfterAChange()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var box = Ui.At(canvas, "Box", 0, 0, 10, 10);
        // Building the canvas leaves layout pending, so it is settled first; otherwise the clean
        // flag after the idle steps would prove nothing.
        canvas.UpdateLayout();
        Assert.False(canvas.IsLayoutDirty);
        world.Step(3);
        Assert.False(canvas.IsLayoutDirty);
        box.SizeDelta = new(20, 20);
        Assert.True(canvas.IsLayoutDirty);
        world.Step();
        Assert.False(canvas.IsLayoutDirty);
        Assert.Equal(20, box.Rect.Width);
    }

    [Fact]
    public void GroupsNestTheirOpacityInteractionAndPointerSwitches()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var outer = Ui.At(canvas, "Outer", 0, 0, 400, 400);
        var outerGroup = outer.With<CanvasGroup>();
        var inner = Ui.At(outer, "Inner", 0, 0, 200, 200);
        var innerGroup = inner.With<CanvasGroup>();
        var buttonRt = Ui.At(inner, "Button", 0, 0, 100, 100);
        buttonRt.With<Image>();
        var button = buttonRt.With<Button>();

        outerGroup.Alpha = 0.5f; innerGroup.Alpha = 0.5f;
        // Nested groups multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, CanvasGroup.EffectiveAlpha(button.GameObject), 4);

        outerGroup.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // Cuts the inner group off from the outer one, for interaction and opacity alike: the
        // button works again and its alpha is the inner 0.5 alone.
        innerGroup.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(button.GameObject), 4);
        innerGroup.IgnoreParentGroups = false;
        outerGroup.Interactable = true;
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        Assert.Same(button.GameObject, EventSystem.Raycast(new(50, 50)));
        innerGroup.BlocksPointer = false;
        // With the inner group letting the pointer through, nothing else under this point takes
        // the hit, so the result is null and not a parent.
        Assert.Null(EventSystem.Raycast(new(50, 50)));
    }
}
