using System.Numerics;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 800×1200 view over a 4000 high content; at 540×960 one pixel is two units.
    private static HeadlessHost View(out ScrollRect view, ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped)
    {
        ScrollRect? v = null;
        var host = UiFixture.Host(c =>
        {
            v = UiFactory.CreateScrollView("View", c.Transform, new Vector2(800, 1200));
            v.Content!.SizeDelta = new Vector2(0, 4000);
            v.Movement = movement;
        });
        view = v!;
        return host;
    }

    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void DragMovesTheContent_ThenInertiaDecaysToRest()
    {
        using var host = View(out var view);
        view.Inertia = true;
        var changes = new List<Vector2>();
        view.OnValueChanged.AddListener(changes.Add);
        host.Drag(Centre, Centre - new Vector2(0, 200), steps: 10);
        var atRelease = view.Content!.AnchoredPosition.Y;
        Assert.True(atRelease > 300, $"content followed the drag up ({atRelease})");
        Assert.NotEmpty(changes);

        var speeds = new List<float>();
        for (var i = 0; i < 600 && view.Velocity != Vector2.Zero; i++)
        {
            speeds.Add(MathF.Abs(view.Velocity.Y));
            host.Step();
        }
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(speeds.Count > 5, "it coasted for a while");
        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1], "the speed only falls");
        Assert.True(view.Content.AnchoredPosition.Y > atRelease, "and kept moving the same way");
        // The last notification reports where the view came to rest.
        Assert.Equal(view.VerticalNormalizedPosition, changes[^1].Y, 4);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 400, 0)]          // pulled down past the top: held at 0
    [InlineData(ScrollRect.MovementType.Clamped, -4000, 2800)]     // pushed far up: held at 4000 - 1200
    [InlineData(ScrollRect.MovementType.Elastic, 400, 0)]          // pulled past, then springs back
    [InlineData(ScrollRect.MovementType.Elastic, -4000, 2800)]
    [InlineData(ScrollRect.MovementType.Unrestricted, 400, -760)]  // stays where it was left (the first 20 px crossed the threshold)
    public void BoundsHoldAfterARelease(ScrollRect.MovementType movement, float pixelsDown, float expectedY)
    {
        using var host = View(out var view, movement);
        view.Inertia = false;
        var from = Centre - new Vector2(0, MathF.Sign(pixelsDown) * 200);
        host.Drag(from, from + new Vector2(0, pixelsDown), steps: 20);
        if (movement == ScrollRect.MovementType.Elastic)
            Assert.NotEqual(expectedY, view.Content!.AnchoredPosition.Y, 0); // pulled beyond while dragging
        host.Advance(1.5f);
        Assert.Equal(expectedY, view.Content!.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void NormalizedPositionStopAndDirectPlacement()
    {
        using var host = View(out var view);
        Assert.Equal(1, view.VerticalNormalizedPosition, 4);    // starts at the top
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(2800, view.Content!.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1400, view.Content.AnchoredPosition.Y, 2);

        // Placed directly past the end: the clamped view brings it back in its next update.
        var changes = 0;
        view.OnValueChanged.AddListener(_ => changes++);
        view.Content.AnchoredPosition = new Vector2(0, 5000);
        host.Step();
        Assert.Equal(2800, view.Content.AnchoredPosition.Y, 2);
        Assert.True(changes > 0);

        view.Velocity = new Vector2(0, -3000);
        host.Step();
        var moving = view.Content.AnchoredPosition.Y;
        Assert.True(moving < 2800);
        view.StopMovement();
        host.Step(5);
        Assert.Equal(moving, view.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TurnedOffAxesDoNotMove_AndAZoomedContentScrollsOverItsScaledSize()
    {
        using var host = View(out var view);
        view.Vertical = false;
        host.Drag(Centre, Centre - new Vector2(0, 200));
        Assert.Equal(0, view.Content!.AnchoredPosition.Y, 3);

        // A content as wide as the view, doubled in scale, can scroll sideways by its extra width.
        view.Horizontal = true;
        view.Content.LocalScale = new Vector2(2, 2);
        view.HorizontalNormalizedPosition = 1;
        host.Step();
        var x = view.Content.AnchoredPosition.X;
        Assert.Equal(-400, x, 1);
    }
}
