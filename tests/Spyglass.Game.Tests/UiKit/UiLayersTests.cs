/*
 * Checks that a canvas's UiLayer band, and load order only within a band, decides who gets a tap.
 * Host registers small scenes whose buttons, built by Screen, add their name to clicks. The theory
 * loads scenes in a given order, taps two points and compares the recorded names; the last test
 * checks the sort orders directly.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.UiKit;

public class UiLayersTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the list starts empty.
    /// </summary>
    private readonly List<string> clicks = new();

    // A full-screen button (or a bar along the bottom) in its band.
    private void Screen(Scene scene, string name, UiLayer layer, bool bar = false)
    {
        var canvas = UiLayers.CreateCanvas(scene, name + "Canvas", layer);
        var go = UiFactory.Create(name, canvas.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        // Must follow Stretch, which fills the parent: lowering the top anchor to 0.1 then leaves
        // the bottom tenth.
        if (bar) rt.AnchorMax = new Vector2(1, 0.1f);
        go.AddComponent(new Image { Color = Color.White, RaycastTarget = true });
        go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost(game =>
        {
            game.Scenes.Register(0, "Start", _ => { });
            game.Scenes.Register(1, "Home", s => { Screen(s, "Home", UiLayer.MainScene); Screen(s, "TabBar", UiLayer.HomeTabBar, bar: true); });
            game.Scenes.Register(2, "Map", s => Screen(s, "Map", UiLayer.TabScreen));
            // Store and PopUp share a band on purpose, so the cases can show that the later load
            // wins there.
            game.Scenes.Register(5, "Store", s => Screen(s, "Store", UiLayer.PopUp));
            game.Scenes.Register(6, "PopUp", s => Screen(s, "PopUp", UiLayer.PopUp));
            game.Scenes.Register(10, "Coins", s => Screen(s, "Coins", UiLayer.CoinReward));
        }).Boot();
        return host;
    }

    /// <summary>
    /// The middle of a 540 by 960 screen, with y counted downwards. The tab bar covers y from 864
    /// to 960, so only Bottom falls on it.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);
    private static readonly Vector2 Bottom = new(270, 940);

    [Theory]
    [InlineData(new[] { 1 }, "Home", "TabBar")]
    [InlineData(new[] { 1, 2 }, "Map", "TabBar")] // the tab bar stays over the tab screen loaded after it
    [InlineData(new[] { 1, 2, 6 }, "PopUp", "PopUp")] // a modal above the tab bar takes the tap
    [InlineData(new[] { 1, 6, 5 }, "Store", "Store")] // of two in one band, the one opened later
    [InlineData(new[] { 1, 5, 6 }, "PopUp", "PopUp")]
    [InlineData(new[] { 1, 10, 6 }, "Coins", "Coins")] // the coin flight is above a pop-up opened after it
    public void TheTopBandTakesTheTap(int[] loads, string middle, string bottom)
    {
        using var host = Host();
        foreach (var scene in loads)
        {
            host.Game.Scenes.LoadAdditive(scene);
            // A step after each load makes the scenes arrive in the order given.
            host.Step();
        }
        host.Tap(Middle);
        host.Tap(Bottom);
        // The whole list is compared, so each tap must have reached exactly one button.
        Assert.Equal([middle, bottom], clicks);
    }

    [Fact]
    public void BandsAreOrderedAsTheTableSays()
    {
        using var host = Host();
        var start = host.Game.Scenes.Loaded[0];
        // GetValues returns the bands by their numeric value, so comparing with the sorted list
        // checks that a later enum value never sorts below an earlier one. Reordering the enum
        // therefore changes the stacking.
        var orders = Enum.GetValues<UiLayer>().Where(UiLayers.OverAllScenes).Select(l => UiLayers.SortOrder(l, start, 15)).ToList();
        Assert.Equal(orders.Order(), orders);
        // The tab bar must stay under a pop-up even with 15 passed for the bar and nothing for the
        // pop-up.
        Assert.True(UiLayers.SortOrder(UiLayer.HomeTabBar, start, 15) < UiLayers.SortOrder(UiLayer.PopUp, start));
        Assert.Equal(UiLayer.PopUp, UiLayers.For(Spyglass.Game.Core.SceneIndexes.STORE));
        Assert.Equal(UiLayer.TabScreen, UiLayers.For(Spyglass.Game.Core.SceneIndexes.LEVEL_SELECTION));
    }
}
