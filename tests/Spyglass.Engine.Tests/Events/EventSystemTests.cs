/*
 * Checks how pointer input finds its way to UI objects: what is hit, which handler receives the
 * event, and how clicks, drags, hover and selection follow. Most tests build a canvas through
 * UiFixture.Host, move or tap the pointer in screen pixels, and read counters or logs filled by
 * the handlers. Objects made later lie in front of their earlier siblings, so the order of
 * creation matters. Sizes are in canvas units with y upwards, while pointer positions are in
 * pixels with y downwards.
 */
using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tests.UI;
using Spyglass.Engine.UI;
using Spyglass.Testing;

namespace Spyglass.Engine.Tests.Events;

public class EventSystemTests
{
    // At 540×960 one screen pixel is two canvas units; the canvas centre is the screen centre (270, 480).
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Each distance is covered in four steps: 12 px moves 3 px at a time and passes the threshold
    /// only on the last step, while 8 px never does.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]      // below the 10 px threshold: still a tap
    [InlineData(12, false)]    // beyond it: the scroll view takes the drag, no click
    [InlineData(150, false)]   // and the content follows the finger from where the drag began
    public void APressThatMovesBeyondTheThresholdBecomesADragNotAClick(float distance, bool clicks)
    {
        Button? button = null;
        ScrollRect? view = null;
        using var host = UiFixture.Host(c =>
        {
            view = UiFactory.CreateScrollView("View", c.Transform, new Vector2(800, 1200));
            view.Content!.SizeDelta = new Vector2(0, 4000);
            // Without inertia the content stops when the finger lifts, so its final position can
            // be compared exactly.
            view.Inertia = false;
            button = UiFactory.CreateButton("Play", view.Content.Transform);
            button.Rt().AnchorMin = button.Rt().AnchorMax = new Vector2(0.5f, 1);
            // Placed 600 units below the top of the content, halfway down the 1200 unit view while
            // the content is not scrolled, so the press lands on a visible button.
            button.Rt().AnchoredPosition = new Vector2(0, -600);
        });
        var clicks0 = 0;
        button!.OnClick.AddListener(() => clicks0++);
        var from = host.ScreenCenterOf(button.GameObject);
        var before = view!.Content!.AnchoredPosition;
        // Subtracting from y moves the finger up the screen, which pushes the content up and
        // raises its anchored y.
        host.Drag(from, from - new Vector2(0, distance), steps: 4);
        Assert.Equal(clicks ? 1 : 0, clicks0);
        // A press that still counts as a tap must not have scrolled the content at all.
        if (clicks) Assert.Equal(before, view.Content.AnchoredPosition);
        // Dragged 150 px in 4 frames; the drag began after the first 37.5 px: 112.5 px = 225 units up.
        if (distance > 100) Assert.Equal(before.Y + 225, view.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void EventsGoToTheNearestHandlerUpTheTree()
    {
        PointerLog? outer = null, inner = null;
        ClickLog? middle = null;
        using var host = UiFixture.Host(c =>
        {
            var a = c.Transform.Ui("A", new Vector2(600, 600));
            outer = a.AddComponent<PointerLog>();
            var b = a.Transform.Ui("B", new Vector2(600, 600));
            middle = b.AddComponent<ClickLog>();
            b.Transform.Target("Leaf", new Vector2(100, 100));
            // Shifted 200 units to the right so that it does not overlap the 100 unit wide leaf,
            // and each tap hits just one of them.
            var d = b.Transform.Target("Own", new Vector2(100, 100), new Vector2(200, 0));
            inner = d.AddComponent<PointerLog>();
        });
        // The leaf has no handler: the press goes to A (the nearest down handler), the click to B.
        host.TapObject("Canvas/A/B/Leaf");
        Assert.Equal(["enter", "down", "up"], outer!.Events);
        Assert.Equal(1, middle!.Clicks);
        // An object with its own handler keeps the events; the ones above see only the hover.
        outer.Events.Clear();
        host.TapObject("Canvas/A/B/Own");
        Assert.Equal(["enter", "down", "up", "click"], inner!.Events);
        // The count still stands at 1 from the leaf tap, which shows that the second click stopped
        // at the object's own handler.
        Assert.Equal(1, middle.Clicks);
        Assert.DoesNotContain("down", outer.Events);
    }

    /// <summary>
    /// The number is how many clicks reach the button behind: 0 when the cover catches the tap, 1
    /// when it lets the tap through.
    /// </summary>
    public static TheoryData<string, int> CoverCases => new()
    {
        { "target", 0 },
        { "not-a-target", 1 },
        { "group-not-blocking", 1 },
        { "group-transparent-still-blocks", 0 },
        { "image-disabled", 1 },
        { "object-inactive", 1 },
        { "behind-a-mask", 1 },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void WhatCoversAButtonDecidesWhetherTheTapReachesIt(string cover, int expectedClicks)
    {
        Button? back = null;
        using var host = UiFixture.Host(c =>
        {
            // Created before the holder, so the overlay lies in front of it. The holder's 1080 by
            // 1920 units fill the 540 by 960 pixel screen.
            back = UiFactory.CreateButton("Back", c.Transform, size: new Vector2(400, 400));
            var holder = c.Transform.Ui("Holder", new Vector2(1080, 1920));
            if (cover == "behind-a-mask")
            {
                // The cover sits outside its mask's rect, so it neither shows nor catches taps there.
                holder.Rt().AnchoredPosition = new Vector2(0, 2000);
                holder.AddComponent<RectMask2D>();
            }
            var overlay = holder.Transform.Target("Overlay", new Vector2(1080, 1920));
            // Undoes the holder's shift, so the overlay lies over the screen again while the
            // mask's rect stays 1040 to 2960 units above the centre, past the canvas edge at 960.
            if (cover == "behind-a-mask") overlay.Rt().AnchoredPosition = new Vector2(0, -2000);
            var image = overlay.GetComponent<Image>()!;
            switch (cover)
            {
                case "not-a-target": image.RaycastTarget = false; break;
                case "group-not-blocking": holder.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
                // Zero alpha hides the cover but does not stop it from catching taps; that depends
                // on BlocksRaycasts, as the case above shows.
                case "group-transparent-still-blocks": holder.AddComponent(new CanvasGroup { Alpha = 0 }); break;
                case "image-disabled": image.Enabled = false; break;
                case "object-inactive": overlay.SetActive(false); break;
            }
        });
        var clicks = 0;
        back!.OnClick.AddListener(() => clicks++);
        host.Tap(Centre);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void MasksClipHitsOfTheirChildren()
    {
        ClickLog? inside = null, outside = null, behind = null;
        using var host = UiFixture.Host(c =>
        {
            // Fills the canvas behind the masked view, so a tap that the mask cuts off is counted
            // here instead of being lost.
            var under = c.Transform.Target("Behind", new Vector2(1080, 1920));
            behind = under.AddComponent<ClickLog>();
            var view = c.Transform.Ui("View", new Vector2(400, 400));
            view.AddComponent<Mask>();
            // The view's own image takes no taps, so only the children can catch them inside the
            // mask.
            view.AddComponent(new Image { RaycastTarget = false });
            var a = view.Transform.Target("In", new Vector2(100, 100));
            inside = a.AddComponent<ClickLog>();
            // Half inside the mask: only the inside half catches taps.
            var b = view.Transform.Target("Edge", new Vector2(200, 100), new Vector2(200, -150));
            // The edge object spans x from 100 to 300 units, and the mask ends at 200.
            outside = b.AddComponent<ClickLog>();
        });
        host.TapObject("Canvas/View/In");
        Assert.Equal(1, inside!.Clicks);
        host.Tap(new Vector2(270 + 75, 480 + 75));   // canvas (150, -150) from the centre: inside the mask
        Assert.Equal(1, outside!.Clicks);
        // The point at 280 lies within the edge object's own rect, so only the mask can turn the
        // tap away.
        host.Tap(new Vector2(270 + 140, 480 + 75));  // canvas (280, -150): outside the mask
        Assert.Equal(1, outside.Clicks);
        // Exactly one click also shows that neither of the first two taps fell through to the
        // back.
        Assert.Equal(1, behind!.Clicks);
    }

    [Fact]
    public void ADisabledButtonSwallowsNothingItShouldNot()
    {
        Button? button = null, other = null;
        ClickLog? parent = null, behind = null;
        using var host = UiFixture.Host(c =>
        {
            var under = c.Transform.Target("Behind", new Vector2(1080, 1920));
            behind = under.AddComponent<ClickLog>();
            // The panel is the buttons' parent, so its handler is next in line up the tree, while
            // the object behind is only a sibling. The two counters tell a click passed upwards
            // from one that fell through.
            var panel = c.Transform.Ui("Panel", new Vector2(1080, 1920));
            parent = panel.AddComponent<ClickLog>();
            button = UiFactory.CreateButton("Play", panel.Transform);
            other = UiFactory.CreateButton("Other", panel.Transform);
            // Moved 400 units down so that the two buttons do not overlap and each tap means one
            // of them.
            other.Rt().AnchoredPosition = new Vector2(0, -400);
        });
        int clicks = 0, otherClicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        other!.OnClick.AddListener(() => otherClicks++);

        // Not interactable: no click and no selection, but it still covers what is behind it.
        button.Interactable = false;
        host.TapObject("Canvas/Panel/Play");
        Assert.Equal(0, clicks);
        // Both counts must be zero: the disabled button neither hands the click up to its parent
        // nor lets it through to what lies behind.
        Assert.Equal(0, behind!.Clicks + parent!.Clicks);
        Assert.Null(host.Events().CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // Other buttons are not affected, and the button works again once interactable.
        host.TapObject("Canvas/Panel/Other");
        Assert.Equal(1, otherClicks);
        button.Interactable = true;
        host.TapObject("Canvas/Panel/Play");
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, host.Events().CurrentSelectedGameObject);

        // A canvas group can forbid it too.
        var group = host.Find("Canvas/Panel").AddComponent(new CanvasGroup { Interactable = false });
        // The group sits on the panel, yet it also rules the button beneath it in the tree.
        host.TapObject("Canvas/Panel/Play");
        Assert.Equal(1, clicks);
        group.Interactable = true;

        // With the button component switched off, the tap goes to the handler above it.
        button.Enabled = false;
        host.TapObject("Canvas/Panel/Play");
        Assert.Equal(1, clicks);
        // This is the first click the panel gets. The taps refused earlier, by the button and by
        // the group, were not passed up to it.
        Assert.Equal(1, parent.Clicks);
    }

    [Fact]
    public void PressAndReleaseInOneFrameStillClick_AndTheSelectionFollowsPresses()
    {
        Button? button = null;
        using var host = UiFixture.Host(c => button = UiFactory.CreateButton("Play", c.Transform));
        var clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        host.Input.SetPointerPosition(Centre);
        host.Input.SetPointerButton(true);
        // Press and release both arrive before the single Step, so the button is already up when
        // the frame runs. Reading only the final state would lose the click.
        host.Input.SetPointerButton(false);
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, host.Events().CurrentSelectedGameObject);
        Assert.True(host.Events().IsPointerOverGameObject());

        // Pressing empty space clears the selection; nothing is under the pointer there.
        host.Tap(new Vector2(10, 10));
        Assert.Null(host.Events().CurrentSelectedGameObject);
        Assert.False(host.Events().IsPointerOverGameObject());

        // Pressed from code as if tapped: the listeners run and it is selected.
        button.Press();
        Assert.Equal(2, clicks);
        // The tap on empty space had cleared the selection, so Press must have set it again
        // without any pointer input.
        Assert.Same(button.GameObject, host.Events().CurrentSelectedGameObject);
    }

    [Fact]
    public void LaterScenesAndHigherSortOrdersAreInFront_AndTheOverlayLayerAboveAll()
    {
        // Built without the fixture because the test needs two scenes. UiSystem is installed
        // before the scenes are registered, and the second scene is loaded on top of the first
        // after booting.
        using var host = new HeadlessHost(g =>
        {
            UiSystem.Install(g);
            g.Scenes.Register(0, "Start", s =>
            {
                var fade = UiFactory.CreateCanvas(s, "Fade", sortOrder: 100);
                fade.OverlayAllScenes = true;
                fade.Transform.Target("Cover", new Vector2(1080, 1920)).AddComponent<ClickLog>();
                // The cover starts out letting taps through, so the first tap can compare the two
                // lower canvases before the overlay is switched on.
                fade.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                var low = UiFactory.CreateCanvas(s, "Low", sortOrder: 5);
                low.Transform.Target("Button", new Vector2(1080, 1920)).AddComponent<ClickLog>();
            });
            g.Scenes.Register(1, "Menu", s =>
            {
                var c = UiFactory.CreateCanvas(s, "Canvas", sortOrder: 0);
                c.Transform.Target("Button", new Vector2(1080, 1920)).AddComponent<ClickLog>();
            });
        });
        host.Boot();
        host.Game.Scenes.LoadAdditive(1);
        // Frames run here so that the added scene's button is in place before the first tap.
        host.Step(2);
        // Looks the handler up by path on every call, so the scene builders need not hand out
        // references.
        ClickLog Log(string path) => host.Find(path).GetComponent<ClickLog>()!;
        host.Tap(Centre);
        // The Menu canvas has sort order 0 against 5 for Low, so scene order is compared before
        // sort order.
        Assert.Equal(1, Log("Canvas/Button").Clicks);   // the later scene wins over a higher sort order
        Assert.Equal(0, Log("Low/Button").Clicks);
        host.Find("Fade").GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        host.Tap(Centre);
        Assert.Equal(1, Log("Fade/Cover").Clicks);       // the overlay canvas covers every scene
        // The count is unchanged from the first tap, so the second one stopped at the overlay.
        Assert.Equal(1, Log("Canvas/Button").Clicks);
    }

    [Fact]
    public void WorldRaycastersTakePartInTheOrder()
    {
        GameObject? sprite = null;
        ClickLog? ui = null;
        using var host = UiFixture.Host(c =>
        {
            // The sprite is in the same scene as the canvas, so their load order is equal and the
            // sort order decides.
            sprite = c.Scene.CreateRoot("Sprite");
            sprite.AddComponent<ClickLog>();
            ui = c.Transform.Target("Small", new Vector2(100, 100)).AddComponent<ClickLog>();
        });
        // A world layer drawn below the canvas (sort order -1) reports a hit everywhere.
        host.Events().AddRaycaster(new FixedRaycaster(sprite!, -1));
        // Both the small target and the sprite are hit at the centre, and the canvas wins over
        // sort order -1.
        host.Tap(Centre);
        Assert.Equal(1, ui!.Clicks);
        // The small target reaches only 25 pixels from the centre, so here the sprite is the only
        // hit. Its count of 1 also shows that it missed out on the first tap.
        host.Tap(new Vector2(20, 20));
        Assert.Equal(1, sprite!.GetComponent<ClickLog>()!.Clicks);
    }

    /// <summary>
    /// Ignores the point and reports its object on every call, so the outcome depends only on how
    /// the hits are ordered.
    /// </summary>
    private sealed class FixedRaycaster(GameObject go, int sortOrder) : IRaycaster
    {
        public void Raycast(Vector2 screenPoint, List<RaycastHit> hits) => hits.Add(new RaycastHit(go, go.Scene.LoadOrder, sortOrder, 0));
    }

    [Fact]
    public void TransparentPixelsLetTapsThroughWhenTheImageAsksForIt()
    {
        // Left half transparent, right half opaque.
        var pixels = new byte[4 * 2 * 4];
        // Only the alpha byte, the fourth of each pixel, is set for columns 2 and 3. For x = 2, y
        // = 1 that is (4 + 2) * 4 + 3 = 27, within the 32 bytes.
        for (var y = 0; y < 2; y++)
            for (var x = 2; x < 4; x++) pixels[(y * 4 + x) * 4 + 3] = 255;
        var sprite = new Engine.Resources.Sprite(new Engine.Resources.Texture("half", 4, 2, pixels));
        ClickLog? front = null, behind = null;
        using var host = UiFixture.Host(c =>
        {
            behind = c.Transform.Target("Behind", new Vector2(1080, 1920)).AddComponent<ClickLog>();
            var go = c.Transform.Ui("Shape", new Vector2(400, 200));
            // Alpha 0 on the left falls below the threshold of 0.5 and full alpha on the right
            // passes it.
            go.AddComponent(new Image { Sprite = sprite, AlphaHitTestMinimumThreshold = 0.5f });
            front = go.AddComponent<ClickLog>();
        });
        // The shape is 200 pixels wide, so 60 pixels to either side of the centre stays inside it,
        // at 20% and 80% of its width: the first and last of the four pixel columns.
        host.Tap(Centre + new Vector2(-60, 0));
        host.Tap(Centre + new Vector2(60, 0));
        Assert.Equal(1, behind!.Clicks);
        Assert.Equal(1, front!.Clicks);
    }

    [Fact]
    public void HoverEntersAndExitsAlongTheBranch()
    {
        PointerLog? outer = null, inner = null;
        using var host = UiFixture.Host(c =>
        {
            var a = c.Transform.Target("A", new Vector2(400, 400));
            outer = a.AddComponent<PointerLog>();
            inner = a.Transform.Target("B", new Vector2(100, 100)).AddComponent<PointerLog>();
        });
        host.PointerMove(Centre);
        host.Step();
        // 80 pixels are 160 units: beyond B, which ends at 50, but within A, which ends at 200.
        host.PointerMove(Centre + new Vector2(80, 0));   // still on A, off B
        host.Step();
        host.PointerMove(new Vector2(5, 5));            // off both
        host.Step();
        Assert.Equal(["enter", "exit"], inner!.Events);
        // A logs one enter and one exit, so moving from its child back onto A itself counts as
        // neither.
        Assert.Equal(["enter", "exit"], outer!.Events);
    }
}
