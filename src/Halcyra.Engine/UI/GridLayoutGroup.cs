/*
 * Both passes derive the grid from Columns: CalculateSizes reports the space it needs, and
 * SetLayout places the cells. A flexible grid counts columns from its current width, so its height
 * depends on that width. Children get exactly the cell size, whatever their own layout sizes are.
 */
using System.Numerics;

namespace Halcyra.Engine.UI;

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Lays children out in equal cells, row by row from the top-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private int Columns()
    {
        var n = Math.Max(1, Children.Count);
        // Width 320 without padding, cells of 100 and spacing 10 give (320 + 10) / 110 = 3
        // columns; the 0.001 keeps rounding from losing the third. A fixed row count is an upper
        // limit: 5 children with a count of 4 get 2 columns, hence 3 rows.
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (int)Math.Ceiling(n / (float)Math.Max(1, ConstraintCount))),
            _ => Math.Clamp((int)Math.Floor((Size(0) - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)), 1, n),
        };
    }

    protected override void CalculateSizes()
    {
        var columns = Columns();
        var rows = (int)Math.Ceiling(Children.Count / (float)columns);
        var w = Padding.Horizontal + columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // A flexible grid can wrap down to one column, so one cell is its minimum width.
        var minW = Constraint == GridConstraint.Flexible ? Padding.Horizontal + CellSize.X : w;
        SetTotals(0, minW, w, 0);
        SetTotals(1, h, h, 0);
    }

    public override void SetLayout()
    {
        var columns = Columns();
        var rows = (int)Math.Ceiling(Children.Count / (float)columns);
        var usedW = columns * CellSize.X + Math.Max(0, columns - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var x0 = StartOffset(0, usedW);
        var y0 = StartOffset(1, usedH);
        for (var i = 0; i < Children.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1.
            var col = i % columns;
            var row = i / columns;
            SetChildAlongAxis(Children[i], 0, x0 + col * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(Children[i], 1, y0 + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
