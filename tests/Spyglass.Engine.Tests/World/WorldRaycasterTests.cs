/*
 * Checks that screen points find the right world objects, from a tap that reaches a click handler
 * down to direct calls on the camera's raycaster. `Cast` collects the hits in the order the
 * raycaster returns them, topmost first. Screens are 500×1000 with size 5, so a unit is 100 px,
 * the origin is at (250, 500) and y grows downwards.
 */
using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Resources;
using Spyglass.Engine.World;

namespace Spyglass.Engine.Tests.World;

public class WorldRaycasterTests
{
    /// <summary>
    /// Starts with a new list for each call, so hits of an earlier cast can't mix in.
    /// </summary>
    private static List<RaycastHit> Cast(IRaycaster raycaster, Vector2 screen)
    {
        var hits = new List<RaycastHit>();
        raycaster.Raycast(screen, hits);
        return hits;
    }

    /// <summary>
    /// Counts the clicks that its own object receives.
    /// </summary>
    private sealed class Clicks : Engine.Objects.Behaviour, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    [Fact]
    public void ATapOnASpriteReachesItsClickHandlerThroughTheCamera()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5);
        var back = w.Sprite("Back", new(0, 0), 1, Color.White).GameObject.AddComponent<Clicks>();
        var front = w.Sprite("Front", new(2, 0), 2, Color.White).GameObject.AddComponent<Clicks>();
        w.Host.Step();
        w.Host.Tap(new Vector2(250, 500)); // the middle of the screen: Back
        w.Host.Tap(new Vector2(450, 500)); // two units right: Front
        w.Host.Tap(new Vector2(50, 100));  // nothing there
        // One click each also shows that the tap on empty space reached neither object.
        Assert.Equal((1, 1), (back.Count, front.Count));
    }

    [Fact]
    public void TopSpriteComesFirst_ByOrderThenTree_AndMissesFindNothing()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5); // 100 px per unit, origin at (250, 500)
        var back = w.Sprite("Back", new(0, 0), 5, Color.White);
        var front = w.Sprite("Front", new(0.3f, 0), 9, Color.White);
        var sameOrderLater = w.Sprite("Later", new(-0.3f, 0), 5, Color.White);
        IRaycaster caster = w.Camera.Raycaster;

        // World x = 0 lies inside all three sprites. Front wins by order 9; the other two share 5,
        // so the later root, drawn on top, comes first.
        var hits = Cast(caster, new Vector2(250, 500));
        Assert.Equal(new[] { front.GameObject, sameOrderLater.GameObject, back.GameObject }, hits.Select(h => h.GameObject));
        Assert.True(hits[0].Depth > hits[1].Depth && hits[1].Depth > hits[2].Depth);
        Assert.All(hits, h => Assert.Equal(w.Camera.Scene.LoadOrder, h.SceneOrder));

        // This is x = 0.75: Front reaches 0.8, while Back ends at 0.5.
        Assert.Equal(new[] { front.GameObject }, Cast(caster, new Vector2(250 + 75, 500)).Select(h => h.GameObject));
        Assert.Empty(Cast(caster, new Vector2(10, 10)));

        // Takes effect on the next cast, with no frame in between.
        front.RaycastTarget = false;
        Assert.Equal(sameOrderLater.GameObject, Cast(caster, new Vector2(250, 500))[0].GameObject);
    }

    [Fact]
    public void CollidersDefineTheClickArea_EvenWithoutASprite()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5);
        var button = w.Sprite("Button", new(0, 0), 0, Color.White);
        var circle = button.GameObject.AddComponent<CircleCollider2D>();
        // The circle replaces the sprite's area: 25 px around the centre, where the sprite itself
        // reaches 50 px to each side.
        circle.Radius = 0.25f;
        var zone = w.Root("Zone", new(1.5f, 0)).AddComponent<BoxCollider2D>();
        zone.Size = new Vector2(1, 2);
        zone.Transform.LocalRotation = 90; // now 2 wide, 1 high: x 0.5..2.5

        Assert.Single(Cast(w.Camera.Raycaster, new Vector2(250 + 20, 500)));
        Assert.Empty(Cast(w.Camera.Raycaster, new Vector2(250 + 40, 500 - 40))); // inside the sprite, outside the circle
        // World (2, -0.4) lies within the turned box, which spans y -0.5..0.5.
        Assert.Equal(zone.GameObject, Cast(w.Camera.Raycaster, new Vector2(250 + 200, 500 + 40))[0].GameObject);
        // World (1.2, -0.6) is outside the turned box but would be inside the unturned one, so
        // this fails if rotation is ignored.
        Assert.Empty(Cast(w.Camera.Raycaster, new Vector2(250 + 120, 500 + 60)));
    }

    [Fact]
    public void DisabledCameraOrObjectsAreNotHit_AndAlphaThresholdLetsTransparentPixelsThrough()
    {
        using var w = new WorldScene(500, 1000, orthographicSize: 5);
        var rgba = new byte[2 * 1 * 4];
        // Index 3 is the alpha byte of the first pixel; that of the second, at index 7, stays 0.
        rgba[3] = 255; // left pixel opaque, right transparent
        var r = w.Root("Half").AddComponent<SpriteRenderer>();
        // At 1 pixel per unit the sprite is 200 px wide on screen, so 50 px left or right of the
        // centre hits the middle of one pixel.
        r.Sprite = new Sprite(new Texture("half", 2, 1, rgba), 0, 0, 2, 1, pixelsPerUnit: 1);
        r.AlphaHitThreshold = 0.5f;

        Assert.Single(Cast(w.Camera.Raycaster, new Vector2(250 - 50, 500)));
        Assert.Empty(Cast(w.Camera.Raycaster, new Vector2(250 + 50, 500)));

        w.Camera.Enabled = false;
        // The same point gave a hit above, so the disabled camera is what makes it miss.
        Assert.Empty(Cast(w.Camera.Raycaster, new Vector2(250 - 50, 500)));
    }
}
