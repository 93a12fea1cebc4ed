/*
 * Checks the rectangles that the vertical, horizontal and grid layout groups give their children.
 * Each case sets sizes on the components, forces a rebuild of the group's root so that no frame is
 * needed, and compares world rectangles in which y grows downwards.
 */
using System.Numerics;
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void Vertical_group_with_a_fitter_stacks_children_and_grows_to_fit()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var column = RectTransform.Create("Column", canvas.SceneObject).Place(Vector2.Zero, new Vector2(10, 20), new Vector2(300, 10));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 4;
        group.ChildForceExpandWidth = true;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var r = RectTransform.Create("Item" + i, column.SceneObject);
            r.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50 + i * 10;
            return r;
        }).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal(10 + 50 + 4 + 60 + 4 + 70 + 10, column.Size.Y);
        // The column starts at (10, 20). Padding moves the child to (15, 30) and takes 5 from each
        // side of the 300 width, leaving 290. The next child follows at 30 + 50 + 4 = 84.
        Assert.Equal(new Rect(15, 30, 290, 50), children[0].WorldRect);
        Assert.Equal(new Rect(15, 84, 290, 60), children[1].WorldRect);

        // An inactive child takes neither height nor spacing, so the third moves up into the
        // second's place. Here the host's own frames must do the rebuild, as nothing forces it.
        children[1].SceneObject.SetActive(false);
        host.Step();
        host.Step();
        Assert.Equal(new Rect(15, 84, 290, 70), children[2].WorldRect);
    }

    [Fact]
    public void Horizontal_group_shares_spare_room_by_flexible_size_and_grid_wraps_rows()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var row = RectTransform.Create("Row", canvas.SceneObject).Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 50));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandHeight = true;
        var a = RectTransform.Create("A", row.SceneObject);
        var ae = a.SceneObject.AddComponent<LayoutElement>();
        ae.PreferredWidth = 100;
        var b = RectTransform.Create("B", row.SceneObject);
        var be = b.SceneObject.AddComponent<LayoutElement>();
        be.PreferredWidth = 100;
        // Preferred widths use 200 of the 400 units. B alone is flexible, so it takes all the
        // spare 200 and becomes 300 wide.
        be.FlexibleWidth = 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(new Rect(0, 0, 100, 50), a.WorldRect);
        Assert.Equal(new Rect(100, 0, 300, 50), b.WorldRect);

        var gridRect = RectTransform.Create("Grid", canvas.SceneObject).Place(Vector2.Zero, new Vector2(0, 100), new Vector2(250, 300));
        var grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 40);
        grid.Spacing = new Vector2(10, 5);
        // Two cells and a gap need 210 of the 250 width and a third would need 320, so the five
        // cells wrap into rows of 2, 2 and 1. The second row starts at 100 + 40 + 5 = 145.
        var cells = Enumerable.Range(0, 5).Select(i => RectTransform.Create("C" + i, gridRect.SceneObject)).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(gridRect);
        Assert.Equal(new Rect(110, 100, 100, 40), cells[1].WorldRect);
        Assert.Equal(new Rect(0, 145, 100, 40), cells[2].WorldRect);
        // Three rows of 40 with two gaps of 5.
        Assert.Equal(40 * 3 + 10, grid.PreferredHeight);
    }
}
