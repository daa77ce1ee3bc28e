/*
 * Lays children out in a grid of equal cells by handling the two axes in separate calls. The
 * Calculate methods turn the child count and the constraint into a column or row count, and report
 * the resulting size through SetLayoutInputForAxis. The SetLayout methods both go through
 * SetCells, which works out the whole grid each time but writes one axis of each child. In
 * flexible mode the vertical calculation reads the rect's current width, so the width has to be
 * settled before it runs.
 */
using System.Numerics;

namespace Spyglass.Engine.UI.Layout;

/// <summary>
/// Places children in cells of one size, row by row (or column by column) from a start corner. The
/// number of columns is fixed, the number of rows, or (flexible) as many columns as fit the width.
/// The block of cells is aligned inside the padded rect by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private int constraintCount = 2;

    public Corner StartCorner { get; set; } = Corner.UpperLeft;

    /// <summary>Horizontal fills a row before starting the next one.</summary>
    public Axis StartAxis { get; set; } = Axis.Horizontal;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public Constraint ConstraintMode { get; set; } = Constraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // The floor of 1 also matters because this value is a divisor in the row and column
        // counts.
        set => constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var n = RectChildren.Count;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Integer division rounded up: 7 children in 3 rows need (7 + 3 - 1) / 3 = 3
                // columns.
                minColumns = preferredColumns = (n + constraintCount - 1) / constraintCount;
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square block: 7 children give a root of about 2.65, so 3
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column counts one cell plus one gap, and the gap after the last is taken off: 3
        // columns of 100 with spacing 10 take 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                minRows = (n + constraintCount - 1) / constraintCount;
                break;
            case Constraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // Adding one spacing makes up for the last column having no gap after it: a width
                // of 320 without padding holds (320 + 10) / 110 = 3 columns. The 0.001 keeps float
                // rounding from losing a column that fits exactly.
                var cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (n + cellCountX - 1) / cellCountX;
                break;
        }
        var minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// Rounds up in long arithmetic because perLine may be int.MaxValue, where an int sum would
    /// overflow; the result is then 1 line.
    /// </summary>
    private static int Lines(int count, int perLine) => (int)((count + (long)perLine - 1) / perLine);

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var n = children.Count;
        // Past this point n is at least 1, which the clamps below need, as Math.Clamp throws when
        // its upper bound is under its lower one.
        if (n == 0) return;
        var rect = RectTransform.Rect;
        int cellCountX, cellCountY;
        switch (ConstraintMode)
        {
            case Constraint.FixedColumnCount:
                cellCountX = constraintCount;
                cellCountY = n > cellCountX ? (n + cellCountX - 1) / cellCountX : 1;
                break;
            case Constraint.FixedRowCount:
                cellCountY = constraintCount;
                cellCountX = n > cellCountY ? (n + cellCountY - 1) / cellCountY : 1;
                break;
            default:
                // A cell step of zero or less can't divide the width, so the row is treated as
                // unbounded and the actual count is cut to the number of children later.
                cellCountX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellCountY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }

        // Relies on the order of the Corner values: odd ones are on the right, and those from 2 up
        // are at the bottom.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // The block is measured by the cells in use, so 2 children in a 3-column grid are
            // aligned as 2 columns, not 3.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, Lines(n, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, Lines(n, cellsPerMainAxis));
        }

        var required = new Vector2(
            actualX * CellSize.X + (actualX - 1) * Spacing.X,
            actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == Axis.Horizontal) { x = i % cellsPerMainAxis; y = i / cellsPerMainAxis; }
            else { x = i / cellsPerMainAxis; y = i % cellsPerMainAxis; }
            // Mirrors the index within the block for a right-hand start: with 3 columns, 0 becomes
            // 2 and 2 becomes 0.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            else SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
