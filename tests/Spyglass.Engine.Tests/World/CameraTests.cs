/*
 * Checks how a camera maps between world and screen, how its viewport limits drawing, and how
 * cameras are ordered as layers in the compositor. The tests build a `WorldScene`, change its
 * camera and compare against values worked out by hand. Conversions need no frame, while the draw
 * commands are read after a step.
 */
using System.Numerics;
using Spyglass.Engine.Rendering;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Tests.World;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void WorldAndScreenPointsRoundTrip_AndTheViewIsTwiceTheSizeHigh(int width, int height)
    {
        using var w = new WorldScene(width, height, orthographicSize: 100, cameraAt: new Vector2(30, -250));
        var cam = w.Camera;

        Assert.Equal(new Vector2(width / 2f, height / 2f), cam.WorldToScreenPoint(new Vector2(30, -250)));
        // The top edge of the screen is orthographic size above the camera, and y grows downwards on screen.
        Assert.Equal(-150, cam.ScreenToWorldPoint(new Vector2(0, 0)).Y, 3);
        // The view is 2 × 100 units high and centred on y = -250, so it runs from -150 down to
        // -350.
        Assert.Equal(-350, cam.ScreenToWorldPoint(new Vector2(0, height)).Y, 3);
        var left = cam.ScreenToWorldPoint(Vector2.Zero).X;
        // Half the width is the orthographic size times the aspect ratio: 100 × 540 / 960 = 56.25,
        // which puts the left edge at -26.25.
        Assert.Equal(30 - 100f * width / height, left, 3);

        // Some of these points lie off screen, since the conversion must not clamp to the view.
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(-77.5f, 12), new Vector2(30, -250), new Vector2(1000, -999) })
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void ViewportLimitsTheDrawnArea_AndTheConversion()
    {
        using var w = new WorldScene(1000, 1000, orthographicSize: 5);
        // The viewport is in fractions of the screen: on 1000 px it starts at x = 500 and is 500
        // wide, so its centre is (750, 500).
        w.Camera.Viewport = new ScreenRect(0.5f, 0, 0.5f, 1);
        w.Camera.BackgroundColor = Color.Red;
        w.Host.Step();

        Assert.Equal(new Vector2(750, 500), w.Camera.WorldToScreenPoint(Vector2.Zero));
        var cmds = w.Frame.Commands.ToArray();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        Assert.Equal(new ScreenRect(500, 0, 500, 1000), cmds[0].Clip);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
        Assert.Equal(new Vector2(500, 0), w.Frame.Vertices[0].Position); // the background fills the viewport only
    }

    [Fact]
    public void CamerasDrawUnderTheCanvasesOfTheirScene_InDepthOrder_AndLeaveTheCompositorWhenDisabled()
    {
        using var w = new WorldScene();
        // `WorldScene` already made one camera, so this is the second layer.
        var second = w.Root("Second").AddComponent<Camera>();
        second.Depth = 1;
        var compositor = w.Game.RequireService<Compositor>();
        Assert.Equal(2, compositor.LayerCount);
        IDrawLayer a = w.Camera, b = second;
        Assert.True(a.SortOrder < b.SortOrder);
        Assert.True(b.SortOrder < -1000, "a camera must sort under a canvas with sort order 0 of its scene");
        Assert.Same(w.Camera, Camera.Main(w.Game));

        // Disabling takes the layer out at once, without a step in between.
        second.Enabled = false;
        Assert.Equal(1, compositor.LayerCount);
        Assert.Single(Camera.All(w.Game));
    }
}
