/*
 * Checks which sprites are drawn, in what order and with which corners. The tests place sprites
 * through `WorldScene`, step a frame and read the result either as tints with `QuadColors` or as
 * raw vertices. Changes to a sprite or camera show up in the frame of the next step.
 */
using System.Numerics;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Tests.World;

public class SpriteRendererTests
{
    [Fact]
    public void SpritesDrawBySortingOrder_ThenTreeOrder()
    {
        using var w = new WorldScene();
        // The tints are all different, so a colour in the frame identifies its sprite.
        var a = w.Sprite("A", new(0, 0), 2, new Color(1, 0, 0));
        var b = w.Sprite("B", new(0.5f, 0), -1, new Color(0, 1, 0));
        var c = w.Sprite("C", new(1, 0), 0, new Color(0, 0, 1));
        // A child drawn after its parent when both share an order, and before later roots.
        var d = w.Sprite("D", new(1, 1), 0, new Color(1, 1, 0), parent: c.Transform);
        var e = w.Sprite("E", new(-1, 0), 0, new Color(0, 1, 1));
        w.Host.Step();

        // B has the lowest order, -1, and A the highest, 2. C, D and E share 0 and follow the
        // tree: C, its child D, then the later root E.
        var expected = new[] { b, c, d, e, a }.Select(r => r.Color.ToColor32());
        Assert.Equal(expected, w.QuadColors());

        b.SortingOrder = 10;
        w.Host.Step();
        Assert.Equal(b.Color.ToColor32(), w.QuadColors()[^1]);
    }

    [Fact]
    public void SpriteQuadHasTheSpriteSizeAtThePivot_AndFlipMirrorsTheTexture()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5); // 100 px per unit
        var r = w.Sprite("A", new(1, 0), 0, Color.White);
        // Scaled to 2×1 units at x = 1, the sprite is centred on 350 px and spans 250..450 by
        // 450..550.
        r.Transform.LocalScale = new Vector2(2, 1);
        w.Host.Step();
        var v = w.Frame.Vertices.ToArray();
        Assert.Equal(new Vector2(250 + 100 - 100, 500 - 50), v[0].Position); // top left
        Assert.Equal(new Vector2(250 + 100 + 100, 500 + 50), v[2].Position); // bottom right
        Assert.Equal(Vector2.Zero, v[0].Uv);

        r.FlipX = true;
        w.Host.Step();
        // The flip swaps u at the corner from 0 to 1.
        Assert.Equal(new Vector2(1, 0), w.Frame.Vertices[0].Uv);
    }

    /// <summary>
    /// The sprite reaches 0.5 units from its centre. At x = 3.2 its left edge is at 2.7, inside the
    /// view; at y = -5.6 its top is at -5.1, just below the edge at -5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3.2f, 0, true)]     // half inside the right edge (view is ±2.8125 wide)
    [InlineData(4, 0, false)]
    [InlineData(0, -5.6f, false)]
    [InlineData(-100, 40, false)]
    public void SpritesOffScreenAreCulled(float x, float y, bool drawn)
    {
        using var w = new WorldScene(540, 960, orthographicSize: 5);
        w.Sprite("A", new(x, y), 0, Color.White);
        w.Host.Step();
        Assert.Equal(drawn ? 1 : 0, w.QuadColors().Count);

        // Moving the camera onto it brings it back.
        w.Camera.Transform.Position = new Vector2(x, y);
        w.Host.Step();
        Assert.Single(w.QuadColors());
    }

    [Fact]
    public void InactiveAndDisabledSpritesAreNotDrawn_AndOtherScenesOnlyWhenAsked()
    {
        using var w = new WorldScene();
        // A is hidden through its object and B through its component, so both switches are
        // covered.
        var a = w.Sprite("A", default, 0, Color.White);
        a.GameObject.SetActive(false);
        var b = w.Sprite("B", default, 0, Color.White);
        b.Enabled = false;
        w.Game.Scenes.Register(1, "Other", s => s.CreateRoot("O").AddComponent<SpriteRenderer>().Sprite = new(WorldScene.Square));
        w.Game.Scenes.LoadAdditive(1);
        w.Host.Step();
        Assert.Empty(w.QuadColors());

        // The sprite in scene 1 sits in view throughout; this flag alone lets the camera of scene
        // 0 draw it.
        w.Camera.DrawAllScenes = true;
        w.Host.Step();
        Assert.Single(w.QuadColors());
    }
}
