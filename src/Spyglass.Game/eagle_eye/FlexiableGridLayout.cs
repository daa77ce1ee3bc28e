using System.Numerics;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// Arranges a container's children in a grid by one of five fitting rules, sizing the cells to the
/// container where the rule says so. All the work happens in the horizontal input pass.
/// </summary>
public sealed class FlexiableGridLayout : LayoutGroup
{
    public enum FitType { Uniform = 0, Width = 1, Height = 2, FixedRows = 3, FixedColumns = 4 }

    public FitType fitType;
    public int Rows;
    public int Columns;
    public Vector2 CellSize;
    public Vector2 Spacing;
    public bool fitX;
    public bool fitY;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = Transform.ChildCount;
        // Nothing to lay out: leave the counts alone rather than divide by a zero row or column count.
        if (n == 0) return;
        if (fitType is FitType.Uniform or FitType.Width or FitType.Height)
        {
            fitX = fitY = true;
            Rows = Columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // A fixed count of 0 (or less) from the scene would place nothing: one line is the least that works.
        if (fitType == FitType.FixedColumns) Columns = Math.Max(1, Columns);
        if (fitType == FitType.FixedRows) Rows = Math.Max(1, Rows);
        if (fitType is FitType.Width or FitType.FixedColumns) Rows = Ceil(n, Columns);
        if (fitType is FitType.Height or FitType.FixedRows) Columns = Ceil(n, Rows);
        Columns = Math.Max(1, Columns);
        Rows = Math.Max(1, Rows);

        var rect = RectTransform.Rect;
        var cell = CellSize;
        if (fitX) cell.X = rect.Width / Columns - 2 * Spacing.X / Columns - Padding.Left / (float)Columns - Padding.Right / (float)Columns;
        if (fitY) cell.Y = rect.Height / Rows - 2 * Spacing.Y / Rows - Padding.Top / (float)Rows - Padding.Bottom / (float)Rows;
        CellSize = cell;

        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            SetChildAlongAxis(children[i], 0, Padding.Left + column * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(children[i], 1, Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }

    public override void CalculateLayoutInputVertical() { }
    public override void SetLayoutHorizontal() { }
    public override void SetLayoutVertical() { }

    private static int Ceil(int n, int by) => (n + by - 1) / by;
}
