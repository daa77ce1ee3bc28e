/*
 * Checks how anchors, pivot, offsets and size resolve to a rect in local, world and screen space.
 * Build makes one named setup, and the table-driven test compares its screen rect in a portrait
 * and a landscape window. The other tests change a live rect, its parent or the window size and
 * read the result back. Screen rects are (left, top, width, height) in pixels with y pointing
 * down, while anchored positions and offsets are in canvas units with y pointing up.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Engine.Tests.UI;

public class RectLayoutTests
{
    // (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition) of one rect on the 1080×1920 canvas;
    // the canvas is 1080×1920 units at 540×960 (scale 0.5) and 3413.3×1920 at 1280×720 (scale 0.375).
    public static TheoryData<string, int, int, (float, float, float, float)> Cases => new()
    {
        { "centre", 540, 960, (220, 455, 100, 50) },
        { "centre", 1280, 720, (602.5f, 341.25f, 75, 37.5f) },
        { "top-left", 540, 960, (10, 15, 100, 50) },
        { "top-left", 1280, 720, (7.5f, 11.25f, 75, 37.5f) },
        { "stretch-offsets", 540, 960, (5, 20, 520, 930) },
        { "stretch-offsets", 1280, 720, (3.75f, 15, 1265, 697.5f) },
        { "bottom-bar", 540, 960, (0, 885, 540, 75) },
        { "bottom-bar", 1280, 720, (0, 663.75f, 1280, 56.25f) },
        { "right-middle", 540, 960, (485, 405, 50, 150) },
        { "right-middle", 1280, 720, (1238.75f, 303.75f, 37.5f, 112.5f) },
        { "child-at-parent-corner", 540, 960, (315, 450, 10, 10) },
        { "child-at-parent-corner", 1280, 720, (673.75f, 337.5f, 7.5f, 7.5f) },
        { "rotated-scaled", 540, 960, (220, 380, 100, 200) },
        { "rotated-scaled", 1280, 720, (602.5f, 285, 75, 150) },
    };

    private static RectTransform Build(string name, Canvas canvas)
    {
        var root = canvas.Transform;
        // Made for every case, since three of them return it or hang a child on it. At scale 0.5
        // its 200×100 units become 100×50 pixels, centred at left (540 - 100) / 2 = 220 and top
        // (960 - 50) / 2 = 455.
        var centre = root.Ui("Centre", new Vector2(200, 100)).Rt();
        var rt = UiFactory.Create("R", root).Rt();
        switch (name)
        {
            case "centre": return centre;
            case "top-left":
                // Anchors and pivot share the top-left corner, so the anchored position is the
                // offset between the two corners: 20 right and 30 down, or 10 and 15 pixels at
                // scale 0.5.
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
                rt.SizeDelta = new Vector2(200, 100);
                rt.AnchoredPosition = new Vector2(20, -30);
                return rt;
            case "stretch-offsets":
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // Offsets run from the anchor corners to the rect's corners, so negative maximum
                // values pull it inwards. At scale 0.5 the width is 540 - 5 - 15 = 520 and the
                // height is 960 - 10 - 20 = 930.
                rt.OffsetMin = new Vector2(10, 20);
                rt.OffsetMax = new Vector2(-30, -40);
                return rt;
            case "bottom-bar":
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = new Vector2(1, 0);
                rt.Pivot = new Vector2(0.5f, 0);
                // The size is added to the span between the anchors, so 0 means the full canvas
                // width. The anchors meet vertically, so 150 is the actual height.
                rt.SizeDelta = new Vector2(0, 150);
                return rt;
            case "right-middle":
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0.5f);
                rt.SizeDelta = new Vector2(100, 300);
                rt.AnchoredPosition = new Vector2(-10, 0);
                return rt;
            case "child-at-parent-corner":
                // Its centre lies on the parent's upper right corner, at pixel (320, 455) in the
                // portrait window, so a 10 pixel square starts at (315, 450).
                var c = centre.Ui("Corner", new Vector2(20, 20)).Rt();
                c.AnchorMin = c.AnchorMax = Vector2.One;
                return c;
            default:
                // Doubling gives 400×200 units, and the quarter turn swaps the sides to 200×400.
                // The screen rect is the upright box around that, 100×200 pixels at scale 0.5.
                centre.LocalRotation = 90;
                centre.LocalScale = new Vector2(2, 2);
                return centre;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchoredRectsLandOnTheScreen(string name, int width, int height, (float, float, float, float) expected)
    {
        RectTransform? rt = null;
        using var host = UiFixture.Host(c => rt = Build(name, c), width, height);
        UiFixture.Round(host.ScreenRectOf(rt!.GameObject), expected);
    }

    [Fact]
    public void ResizingTheWindowMovesAnchoredRects()
    {
        RectTransform? rt = null;
        using var host = UiFixture.Host(c => rt = Build("right-middle", c));
        UiFixture.Round(rt!.ScreenRect, (485, 405, 50, 150));
        host.Game.Screen.Resize(1280, 720);
        // The new position is read after a step, and must equal the landscape row for
        // "right-middle" in the table.
        host.Step();
        UiFixture.Round(rt.ScreenRect, (1238.75f, 303.75f, 37.5f, 112.5f));
    }

    [Fact]
    public void OffsetsSizeAndAnchoredPositionDescribeOneRect()
    {
        RectTransform? rt = null;
        using var host = UiFixture.Host(c =>
        {
            var parent = c.Transform.Ui("P", new Vector2(400, 200)).Rt();
            rt = parent.Ui("C", Vector2.Zero).Rt();
        });
        // Anchors are set before the offsets, which are measured from them. In the 400×200 parent
        // they span x from -100 to 100 and y from -100 to 100.
        rt!.AnchorMin = new Vector2(0.25f, 0);
        rt.AnchorMax = new Vector2(0.75f, 1);
        // An off-centre pivot makes the position checks below sensitive to how the pivot is
        // handled.
        rt.Pivot = new Vector2(0.2f, 0.7f);
        rt.OffsetMin = new Vector2(10, 5);
        rt.OffsetMax = new Vector2(-20, -15);
        // 200 wide between the anchors, minus 10 and 20; 200 high minus 5 and 15.
        Assert.Equal(new Vector2(170, 180), rt.Rect.Size);
        Assert.Equal(new Vector2(10, 5), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -15), rt.OffsetMax);
        // The lower-left corner sits 10 right of and 5 above the lower-left anchor point (-100, -100).
        Assert.Equal(-90, rt.LocalPosition.X + rt.Rect.XMin, 3);
        Assert.Equal(-95, rt.LocalPosition.Y + rt.Rect.YMin, 3);
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 50);
        Assert.Equal(50, rt.Rect.Width, 3);
        rt.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 40);
        // The parent's top edge is at y = 100, so an inset of 10 puts the rect's top at 90.
        Assert.Equal(90, rt.LocalPosition.Y + rt.Rect.YMax, 3);
        Assert.Equal(40, rt.Rect.Height, 3);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionAndWorldPointsRoundTrip()
    {
        RectTransform? a = null, b = null, moved = null;
        using var host = UiFixture.Host(c =>
        {
            a = c.Transform.Ui("A", new Vector2(400, 400), new Vector2(-200, 300)).Rt();
            b = c.Transform.Ui("B", new Vector2(300, 300), new Vector2(250, -400)).Rt();
            b.LocalScale = new Vector2(2, 2);
            moved = a.Ui("M", new Vector2(50, 50), new Vector2(30, 40)).Rt();
        });
        var before = moved!.Position;
        var screenBefore = moved.ScreenRect;
        moved.SetParent(b, worldPositionStays: true);
        Assert.Equal(before.X, moved.Position.X, 3);
        Assert.Equal(before.Y, moved.Position.Y, 3);
        // This compares size as well as place, so the scale of 2 on the new parent must not
        // enlarge the rect on screen.
        UiFixture.Round(moved.ScreenRect, (screenBefore.X, screenBefore.Y, screenBefore.Width, screenBefore.Height));

        // Setting a world position goes through the anchored position.
        moved.Position = new Vector2(100, 200);
        Assert.Equal(100, moved.Position.X, 3);
        Assert.Equal(200, moved.Position.Y, 3);
        var canvas = moved.Canvas!;
        var screen = canvas.WorldToScreen(moved.Position);
        // Converting to the screen and back must return the x that was set, to three decimals.
        Assert.Equal(100, canvas.ScreenToWorld(screen).X, 3);
    }
}
