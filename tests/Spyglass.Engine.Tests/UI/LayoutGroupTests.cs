/*
 * Checks where horizontal, vertical and grid layout groups place their children, and how a size
 * fitter adapts a rect to its content. For the table-driven test, a case name selects a setup in
 * Build, the host lays it out, and Placed turns each child's rect into distances from the group's
 * top-left corner for comparison. The names in Cases and in Build's switch must stay in step,
 * because an unmatched name falls into the default branch. The remaining tests change children
 * after the host is built, or check fitted sizes.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;

namespace Spyglass.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A child's rect as (left, top, width, height) measured from the group's top-left corner.</summary>
    private static (float, float, float, float) Placed(RectTransform group, RectTransform child)
    {
        var g = group.Rect;
        var c = child.Rect;
        var p = child.LocalPosition;
        // Local y points up while the result counts down from the top, so the child's top edge is
        // subtracted from the group's. In a 600×200 group with a centred pivot, XMin is -300 and
        // YMax is 100; a 100×50 child centred at (-245, 68) gives left -245 - 50 + 300 = 5 and top
        // 100 - (68 + 25) = 7.
        return (p.X + c.XMin - g.XMin, g.YMax - (p.Y + c.YMax), c.Width, c.Height);
    }

    private static RectTransform Group(Canvas canvas, Vector2 size) => canvas.Transform.Ui("Group", size).Rt();

    private static RectTransform Child(RectTransform group, Vector2 size, float preferredWidth = -1, float flexibleWidth = -1)
    {
        // The count is read before the child is added, so names run C0, C1, C2 in sibling order.
        var c = group.Ui("C" + group.ChildCount, size).Rt();
        // -1 means the value is not given. Zero is a real value and still attaches a
        // LayoutElement, which the first child of "row-flexible" relies on.
        if (preferredWidth >= 0 || flexibleWidth >= 0)
            c.GameObject.AddComponent(new LayoutElement { PreferredWidth = preferredWidth, FlexibleWidth = flexibleWidth });
        return c;
    }

    /// <summary>
    /// Each expected tuple is (left, top, width, height), listed in sibling order even where the
    /// group arranges its children in another order.
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[]> Cases => new()
    {
        // Sizes kept, packed from the padded top-left with spacing 10.
        { "row", [(5, 7, 100, 50), (115, 7, 200, 80), (325, 7, 50, 50)] },
        // Block of 370 centred in 600; each child centred in the 200 high row.
        { "row-centred", [(115, 75, 100, 50), (225, 60, 200, 80), (435, 75, 50, 50)] },
        // The group sets widths: preferred 100 each, force-expand shares the spare 300 equally.
        { "row-expand", [(0, 0, 200, 200), (200, 0, 200, 200), (400, 0, 200, 200)] },
        // Spare 300 shared by flexible 0, 1, 2.
        { "row-flexible", [(0, 0, 100, 50), (100, 0, 200, 50), (300, 0, 300, 50)] },
        // Column: padding top 20, spacing 10; widths filled to the padded width.
        { "column", [(10, 20, 570, 50), (10, 80, 570, 100)] },
        // Reversed arrangement: the last child is placed first.
        { "column-reversed", [(0, 110, 100, 50), (0, 0, 100, 100)] },
        // Grid of 3 fixed columns, 100×80 cells, spacing (10, 5), padding 10: 7 children in 3 rows.
        { "grid", [(10, 10, 100, 80), (120, 10, 100, 80), (230, 10, 100, 80), (10, 95, 100, 80), (120, 95, 100, 80), (230, 95, 100, 80), (10, 180, 100, 80)] },
        // The same block of 320 centred: start at 10 + (600 - 330) / 2.
        { "grid-centred", [(145, 10, 100, 80), (255, 10, 100, 80), (365, 10, 100, 80), (145, 95, 100, 80), (255, 95, 100, 80), (365, 95, 100, 80), (145, 180, 100, 80)] },
        // Starting at the upper right, filling columns first with 2 fixed rows.
        { "grid-columns-from-right", [(500, 0, 100, 80), (500, 80, 100, 80), (400, 0, 100, 80)] },
    };

    /// <summary>
    /// Builds the group for one case under the canvas. The group starts at 600×200, and the column
    /// and grid cases raise it to 400 high before adding children. The default branch serves
    /// "grid-columns-from-right".
    /// </summary>
    private static RectTransform Build(string name, Canvas canvas)
    {
        var group = Group(canvas, new Vector2(600, 200));
        switch (name)
        {
            case "row" or "row-centred":
                // Both force-expand flags are switched off so that spare room is not shared out
                // and the children stay packed together. Child sizes are not controlled either, so
                // each keeps the size it was created with.
                var h = group.GameObject.AddComponent(new HorizontalLayoutGroup
                {
                    Spacing = 10,
                    ChildForceExpandWidth = false,
                    ChildForceExpandHeight = false,
                });
                // The offsets are in the order left, right, top, bottom: here 5 on the left and 7
                // at the top.
                if (name == "row") h.Padding = new RectOffset(5, 0, 7, 0);
                else h.ChildAlignment = TextAnchor.MiddleCenter;
                Child(group, new Vector2(100, 50));
                Child(group, new Vector2(200, 80));
                Child(group, new Vector2(50, 50));
                break;
            case "row-expand":
                // Force-expand is left at its initial setting, which the expected result needs to
                // be on. The preferred widths use 300 of 600, and the spare 300 adds 100 to each
                // child, giving 200. The height is stretched to the group's 200, so the 10×10
                // starting size has no effect.
                group.GameObject.AddComponent(new HorizontalLayoutGroup { ChildControlWidth = true, ChildControlHeight = true });
                for (var i = 0; i < 3; i++) Child(group, new Vector2(10, 10), preferredWidth: 100);
                break;
            case "row-flexible":
                group.GameObject.AddComponent(new HorizontalLayoutGroup { ChildControlWidth = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
                // The loop index is the flexible weight. The weights 0, 1 and 2 add up to 3, so
                // the spare 300 is split as 0, 100 and 200, giving widths of 100, 200 and 300.
                // Height is not controlled and stays 50.
                for (var i = 0; i < 3; i++) Child(group, new Vector2(10, 50), preferredWidth: 100, flexibleWidth: i);
                break;
            case "column":
                group.SizeDelta = new Vector2(600, 400);
                // Width is controlled, so both children become 600 - 10 - 20 = 570 wide, while
                // heights stay as created. The second child starts at 20 + 50 + 10 = 80.
                group.GameObject.AddComponent(new VerticalLayoutGroup
                {
                    Spacing = 10,
                    Padding = new RectOffset(10, 20, 20, 0),
                    ChildControlWidth = true,
                    ChildForceExpandHeight = false,
                });
                Child(group, new Vector2(100, 50));
                Child(group, new Vector2(100, 100));
                break;
            case "column-reversed":
                group.SizeDelta = new Vector2(600, 400);
                // The second child, 100 high, goes to the top, and the first follows at 100 + 10 =
                // 110.
                group.GameObject.AddComponent(new VerticalLayoutGroup
                {
                    Spacing = 10,
                    ChildForceExpandHeight = false,
                    ChildForceExpandWidth = false,
                    ReverseArrangement = true,
                });
                Child(group, new Vector2(100, 50));
                Child(group, new Vector2(100, 100));
                break;
            case "grid" or "grid-centred":
                group.SizeDelta = new Vector2(600, 400);
                group.GameObject.AddComponent(new GridLayoutGroup
                {
                    ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount,
                    ConstraintCount = 3,
                    CellSize = new Vector2(100, 80),
                    Spacing = new Vector2(10, 5),
                    Padding = new RectOffset(10, 0, 10, 0),
                    ChildAlignment = name == "grid" ? TextAnchor.UpperLeft : TextAnchor.UpperCenter,
                });
                // The 1×1 size is replaced by the cell size. Seven children in three columns make
                // rows of 3, 3 and 1, whose tops are 85 apart (80 plus spacing 5): 10, 95 and 180.
                for (var i = 0; i < 7; i++) Child(group, new Vector2(1, 1));
                break;
            default:
                group.SizeDelta = new Vector2(600, 400);
                // With a vertical start axis and two rows, the first two children fill the
                // rightmost column at left 600 - 100 = 500, and the third opens the next column at
                // 400. No spacing is set, so the second row starts at 80.
                group.GameObject.AddComponent(new GridLayoutGroup
                {
                    ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount,
                    ConstraintCount = 2,
                    CellSize = new Vector2(100, 80),
                    StartCorner = GridLayoutGroup.Corner.UpperRight,
                    StartAxis = GridLayoutGroup.Axis.Vertical,
                    ChildAlignment = TextAnchor.UpperRight,
                });
                for (var i = 0; i < 3; i++) Child(group, new Vector2(1, 1));
                break;
        }
        return group;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ChildrenArePlacedByTheGroup(string name, (float, float, float, float)[] expected)
    {
        RectTransform? group = null;
        using var host = UiFixture.Host(c => group = Build(name, c));
        // Comparing the counts first makes an extra child fail and keeps the loop from asking for
        // a child that does not exist.
        Assert.Equal(expected.Length, group!.ChildCount);
        for (var i = 0; i < expected.Length; i++)
        {
            var (l, t, w, h) = Placed(group, (RectTransform)group.GetChild(i));
            var (el, et, ew, eh) = expected[i];
            // Each component may differ by less than 0.01, which allows for float rounding.
            Assert.True(MathF.Abs(l - el) < 0.01f && MathF.Abs(t - et) < 0.01f && MathF.Abs(w - ew) < 0.01f && MathF.Abs(h - eh) < 0.01f,
                $"child {i}: expected {expected[i]}, got {(l, t, w, h)}");
        }
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoRoom_AndChangesShowAfterAFrame()
    {
        RectTransform? group = null;
        using var host = UiFixture.Host(c =>
        {
            group = Group(c, new Vector2(600, 100));
            // Without force-expand the children sit side by side from the left, which the expected
            // 0 and 100 below depend on.
            group.GameObject.AddComponent(new HorizontalLayoutGroup { ChildForceExpandWidth = false });
            for (var i = 0; i < 3; i++) Child(group, new Vector2(100, 100));
        });
        var g = group!;
        g.GetChild(0).GameObject.SetActive(false);
        g.GetChild(1).GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        host.Step();
        // The hidden and the ignored child both give up their 100 units, so the third child moves
        // from 200 to 0.
        Assert.Equal(0, Placed(g, (RectTransform)g.GetChild(2)).Item1, 3);
        // A child added now is placed by the next layout step, or at once on request.
        var added = Child(g, new Vector2(50, 100));
        // No frame is stepped after the child is added, so this call has to place it. The one
        // other child taking room fills 0 to 100, so the new one starts at 100.
        LayoutRebuilder.ForceRebuildLayoutImmediate(g);
        Assert.Equal(100, Placed(g, added).Item1, 3);
    }

    [Fact]
    public void SizeFitterWrapsAGroupAndALabel()
    {
        RectTransform? grid = null, label = null;
        using var host = UiFixture.Host(c =>
        {
            grid = Group(c, new Vector2(400, 10));
            // With the pivot on the top edge, a change of height moves only the bottom edge.
            grid.Pivot = new Vector2(0.5f, 1);
            grid.GameObject.AddComponent(new GridLayoutGroup
            {
                ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount,
                ConstraintCount = 3,
                CellSize = new Vector2(100, 80),
                Spacing = new Vector2(10, 5),
                Padding = new RectOffset(0, 0, 10, 0),
            });
            // Only the height is fitted: the starting 10 is replaced by what the grid's rows need,
            // here 260.
            grid.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
            for (var i = 0; i < 7; i++) Child(grid, Vector2.One);
            var text = UiFactory.CreateText("Label", c.Transform, "abcd", fontSize: 20);
            text.GameObject.AddComponent(new ContentSizeFitter
            {
                HorizontalFit = ContentSizeFitter.FitMode.PreferredSize,
                VerticalFit = ContentSizeFitter.FitMode.PreferredSize,
            });
            label = text.Rt();
        });
        // 3 rows of 80 with 2 gaps of 5, plus the top padding.
        Assert.Equal(10 + 3 * 80 + 2 * 5, grid!.Rect.Height, 3);
        // The headless measurer gives 0.55 em per character: 4 × 11 wide, one line of 20.
        Assert.Equal(new Vector2(44, 20), label!.Rect.Size);
    }
}
