/*
 * Checks the coin banner, the scrolling text, the looping slider and the image with a hole in it,
 * all on the canvas of a booted home menu. Home supplies that menu, and the tests find the
 * existing banner or build their own objects under MenuCanvas. The first three tests switch an
 * object off and on again to see what it catches up with, drops or restarts; the mask test works
 * on plain geometry instead.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Tests.Ads;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.UiKit;

/// <summary>The decorations after a hide and a show, on the home menu of a booted game.</summary>
[Collection(GameStaticsCollection.Name)]
public class DecorationTests
{
    private static GameHarness Home()
    {
        var g = HouseAdsTests.AtHomeMenu();
        g.Host.Advance(0.2f);
        return g;
    }

    [Fact]
    public void TheCoinBanner_CatchesUpAfterAHideAndAShow()
    {
        using var g = Home();
        var coins = g.Host.Find("MenuCanvas/Coins");
        var count = g.Host.Find("MenuCanvas/Coins/Count").GetComponent<Text>()!;
        GameManager.Instance!.AddCoins(5);
        Assert.Equal("55", count.Value); // at once while it shows
        coins.SetActive(false);
        // This change lands while the banner is off, so it shows only if the banner reads the
        // total again: 50 + 5 + 5 = 60.
        GameManager.Instance.AddCoins(5);
        coins.SetActive(true);
        g.Host.Step();
        Assert.Equal("60", count.Value); // caught up when shown again
    }

    [Fact]
    public void TheMarquee_MeasuresATextSetWhileHidden_AndRunsFromHalfItsWidthToPastItsParent()
    {
        using var g = Home();
        var parent = UiFactory.Create("Strip", g.Host.Find("MenuCanvas").Transform);
        GameUi.Place(parent, new Vector2(0.5f, 0.5f), new Vector2(1000, 80), Vector2.Zero);
        var label = GameUi.Label(parent.Transform, "Marquee", "", 40, Color.White);
        GameUi.Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(400, 80), Vector2.Zero);
        var marquee = label.GameObject.AddComponent(new TextInfiniteScroll { scrollSpeed = 100 });
        g.Host.Step();
        Assert.Equal(0, ((RectTransform)label.Transform).AnchoredPosition.X); // nothing measured: stays put

        label.GameObject.SetActive(false);
        // Measuring has to wait until the label is shown: after four hidden frames startPos is
        // still 0.
        marquee.SetText("Hidden treasure");
        g.Host.Step(4);
        Assert.Equal(0, marquee.startPos);
        label.GameObject.SetActive(true);
        g.Host.Step(5);
        Assert.Equal("Hidden treasure", label.Value);
        // The label is 400 wide and its parent 1000, so the run starts at 400 / 2 = 200 and ends
        // at -(1000 + 200) = -1200, a pass of 1400 units.
        Assert.Equal(200, marquee.startPos, 1);
        Assert.Equal(-1200, marquee.endPos, 1);
        g.Host.Advance(13.9f); // 1400 units at 100 a second: the pass ends and starts again
        Assert.InRange(((RectTransform)label.Transform).AnchoredPosition.X, -1200, 200);
    }

    [Fact]
    public void TheSlider_JumpsSilently_ThenLoopsOnce_AndStopsWhenHidden()
    {
        using var g = Home();
        var go = UiFactory.Create("Slide", g.Host.Find("MenuCanvas").Transform);
        var rt = GameUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        // Off while the slider is added, so that its on-enable options act at the SetActive(true)
        // below.
        go.SetActive(false);
        var slider = go.AddComponent(new Sliderator { target = rt, from = new Vector3(0, 0, 0), to = new Vector3(300, 0, 0), duration = 1, silentOnEnable = true, loopOnEnable = true });
        go.SetActive(true);
        Assert.Equal(0, rt.AnchoredPosition.X); // jumped to "to", then the loop starts from "from"
        var loop = slider.loopTween;
        // Calling Loop while a loop runs must keep the running tween, or two would move the same
        // target.
        slider.Loop();
        Assert.Same(loop, slider.loopTween);
        g.Host.Advance(0.5f);
        // Half of the 1 s slide from 0 to 300. The wide range checks that it is under way without
        // fixing its easing.
        Assert.InRange(rt.AnchoredPosition.X, 100, 299);
        go.SetActive(false);
        // Hiding drops the tween, and showing starts a new one instead of resuming the old.
        Assert.Null(slider.loopTween);
        go.SetActive(true);
        Assert.NotNull(slider.loopTween);
        Assert.NotSame(loop, slider.loopTween);
    }

    [Fact]
    public void TheInvertedMask_DrawsAroundTheHole_AndTakesTapsOnlyThere()
    {
        using var g = Home();
        var canvas = g.Host.Find("MenuCanvas").Transform;
        var hole = UiFactory.Create("Hole", canvas);
        var holeRt = GameUi.Place(hole, new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        var dim = UiFactory.Create("Dim", canvas);
        GameUi.Place(dim, new Vector2(0.5f, 0.5f), new Vector2(1000, 1000), Vector2.Zero);
        var image = dim.AddComponent(new InvertedMaskImage { mask = holeRt, Color = Color.Black.WithAlpha(0.5f) });
        g.Host.Step();
        var pieces = image.Pieces();
        Assert.Equal(4, pieces.Count);
        // 1,000,000 - 20,000 = 980,000. A gap between the four pieces, or an overlap, would change
        // the sum.
        Assert.Equal(1000 * 1000 - 200 * 100, pieces.Sum(p => p.Width * p.Height), 1);
        Assert.False(image.IsRaycastLocationValid(Vector2.Zero)); // the hole's centre
        // The hole reaches 100 across and 50 up from the centre and the image 500 each way, so
        // (300, 300) is on the image but outside the hole.
        Assert.True(image.IsRaycastLocationValid(new Vector2(300, 300)));

        // The hole now spans x from 1900 to 2100, while the image ends at 500.
        holeRt.AnchoredPosition = new Vector2(2000, 0); // off the image: drawn whole
        Assert.Single(image.Pieces());
    }
}
