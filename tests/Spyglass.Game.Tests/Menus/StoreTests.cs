/*
 * Checks the store scene opened over the home menu: what a watched video pays, which scenes stay
 * loaded when the store closes, how high the list content is, and how it scrolls. OpenStore gives
 * each test a harness with the window fully popped in, and the tests then act through taps,
 * pointer input or direct calls on StoreUIController.
 */
using System.Numerics;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.Tests.Ads;
using Spyglass.Platform.Ads;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Menus;

public class StoreTests
{
    private const string Items = "StoreCanvas/Window/Items";
    private const string Video = Items + "/Viewport/Content/ItemsGroup/VideoCoins/WatchAdForCoins";

    /// <summary>
    /// Without options the ads last two seconds, which lets a test sit through a whole video by
    /// advancing 2.2 seconds. The caller disposes the harness.
    /// </summary>
    internal static GameHarness OpenStore(HouseAdsOptions? ads = null)
    {
        var g = HouseAdsTests.AtHomeMenu(ads ?? new HouseAdsOptions { ViewSeconds = 2 });
        SceneController.Instance!.LoadExtraScene(SceneIndexes.STORE);
        g.Host.Step(3);
        g.Host.Advance(Spyglass.Game.UiKit.AnimationUI.PopTime + 0.05f);
        return g;
    }

    private static string Coins(GameHarness g) => g.Host.Find("StoreCanvas/Window/Balance/Coins").GetComponent<Text>()!.Value;

    [Fact]
    public void AWatchedVideo_PaysTenWhileTheStoreIsOpen_AndTheStoreCloseNeverClosesTheCoinFlight()
    {
        using var g = OpenStore();
        Assert.Equal("50", Coins(g));
        g.Host.TapObject(Video);
        g.Host.Advance(2.2f);
        // 50 coins at the start plus 10 for the video.
        Assert.Equal(60, GameManager.Instance!.GameData.Coins);
        Assert.Equal("60", Coins(g));
        Assert.True(g.IsLoaded(SceneIndexes.COINREWARD));

        // The coin flight is on top and takes the taps: the store's × is out of reach.
        g.Host.TapObject("StoreCanvas/Window/CloseStore");
        g.Host.Step();
        Assert.True(g.IsLoaded(SceneIndexes.STORE));

        // Closed from its own handler all the same, the store goes and the screen opened after it stays.
        g.Host.Find("StoreCanvas").GetComponent<StoreUIController>()!.CloseStore();
        g.Host.Step();
        Assert.False(g.IsLoaded(SceneIndexes.STORE));
        Assert.True(g.IsLoaded(SceneIndexes.COINREWARD));
        g.Host.RunUntil(() => !g.IsLoaded(SceneIndexes.COINREWARD), 10, "the coin flight ends");
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
    }

    [Fact]
    public void TheContentFitsEveryShownEntry_WithPaddingAndSpacing()
    {
        using var g = OpenStore();
        var list = (RectTransform)g.Host.Find(Items + "/Viewport/Content/ItemsGroup").Transform;
        var content = (RectTransform)list.Parent!;
        var layout = list.GameObject.GetComponent<Engine.UI.Layout.VerticalLayoutGroup>()!;
        // Recomputed from the live layout on each call, so it follows entries being hidden. Only
        // active entries count, and n of them have n - 1 gaps between them.
        float Expected() =>
            layout.Padding.Top + layout.Padding.Bottom
            + Enumerable.Range(0, list.ChildCount).Select(list.GetChild).Where(c => c.GameObject.ActiveSelf).Sum(c => ((RectTransform)c).Rect.Height)
            + layout.Spacing * (Enumerable.Range(0, list.ChildCount).Count(i => list.GetChild(i).GameObject.ActiveSelf) - 1);
        Assert.Equal(Expected(), content.Rect.Height, 2);

        var store = g.Host.Find("StoreCanvas").GetComponent<StoreUIController>()!;
        var full = content.Rect.Height;
        list.GetChild(2).GameObject.SetActive(false);
        // Called by hand after an entry is hidden, to refit the content height to the entries
        // still shown.
        store.AdjustStoreScale();
        g.Host.Step();
        Assert.Equal(Expected(), content.Rect.Height, 2);
        // Hiding one entry must remove its height of 220 and also the one gap that went with it.
        Assert.Equal(full - 220 - layout.Spacing, content.Rect.Height, 2);

        // The last entry lies wholly inside the content, so scrolled to the end it is not cut.
        var last = (RectTransform)list.GetChild(list.ChildCount - 1);
        // The entry's bottom edge goes through world space into the content's own space, where it
        // can be compared with the content's lower edge; half a unit is allowed for rounding.
        var lastBottom = content.InverseTransformPoint(last.TransformPoint(new Vector2(0, last.Rect.YMin))).Y;
        Assert.True(lastBottom >= content.Rect.YMin - 0.5f, $"last entry ends at {lastBottom}, content at {content.Rect.YMin}");
    }

    [Fact]
    public void TheListScrollsByWheelAndByDrag()
    {
        using var g = OpenStore();
        var content = (RectTransform)g.Host.Find(Items + "/Viewport/Content").Transform;
        var start = content.AnchoredPosition.Y;
        var middle = g.Host.ScreenCenterOf(g.Host.Find(Items));
        // The pointer has to rest over the list before the wheel turns, so that the scroll is
        // aimed at it.
        g.Host.PointerMove(middle);
        g.Host.Step();
        g.Host.Input.AddWheel(-3);
        g.Host.Step(20);
        var afterWheel = content.AnchoredPosition.Y;
        // Scrolling towards the end raises the content's anchored Y, so dragging back must lower
        // it.
        Assert.True(afterWheel > start + 50, $"wheel moved the list from {start} to {afterWheel}");

        g.Host.Drag(middle, middle + new Vector2(0, 200), 10);
        g.Host.Step(60);
        Assert.True(content.AnchoredPosition.Y < afterWheel - 20, "a downward drag brings the list back");
    }
}
