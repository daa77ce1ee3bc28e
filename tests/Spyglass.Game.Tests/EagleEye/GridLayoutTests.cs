/*
 * Checks the arithmetic that sizes grid cells. GridOrganizer.Measure is called directly with the
 * Eagle Eye screen's padding and spacing, and returns a cell size and a row count for a width,
 * height and column count. FlexiableGridLayout is run in a small headless scene instead, because
 * it works on real child objects and is read after two frames.
 */
using System.Numerics;
using Spyglass.Engine.UI;
using Spyglass.Game.EagleEye;
using Spyglass.Game.Scenes;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.EagleEye;

public sealed class GridLayoutTests
{
    private static readonly RectOffset Padding = new(EagleEyeScene.GridPadding, EagleEyeScene.GridPadding, EagleEyeScene.GridPadding, EagleEyeScene.GridPadding);
    private static readonly Vector2 Spacing = new(EagleEyeScene.GridSpacing, EagleEyeScene.GridSpacing);

    // The screen's own rectangle: every stage from 2 to 7 columns is square, 6 columns about 155 units a cell.
    [Theory]
    [InlineData(2, 2, 488)]
    [InlineData(3, 3, 321.3f)]
    [InlineData(4, 4, 238)]
    [InlineData(5, 5, 188)]
    [InlineData(6, 6, 154.7f)]
    [InlineData(7, 7, 130.9f)]
    public void TheAuthoredRectangleGivesSquareStages(int columns, int rows, float cell)
    {
        // The expected cells fit a usable width of 988 with gaps of 12: three columns give (988 -
        // 2 x 12) / 3 = 321.3, six give (988 - 5 x 12) / 6 = 154.7.
        var (c, r) = GridOrganizer.Measure(EagleEyeScene.GridWidth, EagleEyeScene.GridHeight, columns, Padding, Spacing);
        Assert.Equal(rows, r);
        Assert.Equal(cell, c, 0.1f);
    }

    // A rectangle stretched over other windows: tall gives more rows than columns; a landscape strip
    // too flat for one row of full cells still gets one row, with the cell shrunk to fit.
    [Theory]
    [InlineData(1020, 1500, 6, 8, 154.7f)]
    [InlineData(1800, 300, 6, 1, 268)]
    [InlineData(1800, 150, 2, 1, 118)]
    public void AStretchedRectangleAlwaysGetsAtLeastOneRowThatFits(float width, float height, int columns, int rows, float cell)
    {
        // In the flat strips the height decides: 300 less 32 of padding leaves 268, although six
        // columns would allow about 284 in width.
        var (c, r) = GridOrganizer.Measure(width, height, columns, Padding, Spacing);
        Assert.Equal(rows, r);
        Assert.Equal(cell, c, 0.1f);
        Assert.True(r * c + 2 * EagleEyeScene.GridPadding <= height + 0.01f || r > 1);
    }

    /// <summary>
    /// Ten children need a side of 4, the square root of 10 rounded up; Width keeps 4 columns and
    /// needs 10 / 4, rounded up to 3 rows, and Height mirrors that.
    /// </summary>
    [Theory]
    [InlineData(FlexiableGridLayout.FitType.Uniform, 0, 0, 10, 4, 4)]
    [InlineData(FlexiableGridLayout.FitType.Width, 0, 0, 10, 3, 4)]
    [InlineData(FlexiableGridLayout.FitType.Height, 0, 0, 10, 4, 3)]
    [InlineData(FlexiableGridLayout.FitType.FixedColumns, 0, 5, 10, 2, 5)]
    [InlineData(FlexiableGridLayout.FitType.FixedRows, 1, 0, 10, 1, 10)]
    [InlineData(FlexiableGridLayout.FitType.FixedColumns, 0, 0, 3, 3, 1)] // no column count in the scene: one column
    [InlineData(FlexiableGridLayout.FitType.FixedRows, 0, 0, 3, 1, 3)]
    [InlineData(FlexiableGridLayout.FitType.Uniform, 0, 0, 0, 0, 0)] // no children: nothing to divide
    public void FlexiableGridLayoutFitsItsChildren(FlexiableGridLayout.FitType fit, int rows, int columns, int children, int expectRows, int expectColumns)
    {
        // Filled by the scene callback during Boot, so it may be read only after that.
        FlexiableGridLayout layout = null!;
        using var host = new HeadlessHost(g =>
        {
            UiSystem.Install(g);
            g.Scenes.Register(0, "Start", s =>
            {
                var canvas = UiFactory.CreateCanvas(s, "Canvas");
                var go = UiFactory.Create("Grid", canvas.Transform);
                ((RectTransform)go.Transform).SizeDelta = new Vector2(800, 600);
                for (var i = 0; i < children; i++) UiFactory.Create("Child" + i, go.Transform);
                layout = go.AddComponent(new FlexiableGridLayout { fitType = fit, Rows = rows, Columns = columns, CellSize = new Vector2(50, 50), Spacing = new Vector2(10, 10) });
            });
        });
        host.Boot();
        host.Step(2);
        Assert.Equal(expectRows, layout.Rows);
        Assert.Equal(expectColumns, layout.Columns);
        // Without children there is no last child to measure.
        if (children == 0) return;
        // Relies on the enum's order to pick Uniform, Width and Height, whose cells come from the
        // rectangle: four columns give (800 - 20) / 4 = 195 a cell.
        if (fit <= FlexiableGridLayout.FitType.Height)
        {
            Assert.Equal(800f / expectColumns - 20f / expectColumns, layout.CellSize.X, 0.01f);
            Assert.Equal(600f / expectRows - 20f / expectRows, layout.CellSize.Y, 0.01f);
        }
        var last = (RectTransform)layout.Transform.GetChild(children - 1);
        Assert.Equal(layout.CellSize.X, last.Rect.Width, 0.01f);
    }
}
