/*
 * Checks the parts of the map that sit around the scrolling: the top banner with its counters and
 * buttons, the hover tooltip and the tappable decorations. Banner tests read texts or tap objects
 * by path and then ask which scenes are loaded. Hover and decoration tests first place the camera
 * and step a frame, because pointer positions are computed from where the camera stands.
 */
using System.Numerics;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Map;

namespace Spyglass.Game.Tests.Map;

[Collection(GameStaticsCollection.Name)]
public class LevelSelectUIControllerTests
{
    /// <summary>
    /// Ends with a slash so that a child's path can be appended directly.
    /// </summary>
    private const string Banner = "MapCanvas/Frame/TopBanner/";

    private static string TextOf(MapGame m, string path) => m.Host.Find(Banner + path).GetComponent<Text>()!.Value;

    [Fact]
    public void Coins_and_hearts_follow_the_game_and_the_countdown_shows_at_once()
    {
        // Starting with two hearts makes MapGame lose one, and that loss is what sets the recharge
        // timer going.
        using var m = new MapGame(hearts: 2).Open();
        Assert.True(TimeManager.Instance!.IsTimerOn);
        // Set at the start, not left empty until the first refresh 30 frames later.
        Assert.Equal(TimeManager.Instance.RemainingTime, TextOf(m, "OpenHeartsPopUpPanel/HeartsChargeTime"));
        // Needed beside the comparison above, which would also pass if both texts were empty.
        Assert.NotEqual("", TextOf(m, "OpenHeartsPopUpPanel/HeartsChargeTime"));
        Assert.Equal("2", TextOf(m, "OpenHeartsPopUpPanel/Count"));

        GameManager.Instance!.AddCoins(25);
        // The save starts with 50 coins. No frame is stepped here, so the count must change with
        // the call itself, while the hearts below are given one frame.
        Assert.Equal("75", TextOf(m, "Coins/Count"));
        GameManager.Instance.AddHearts(1);
        m.Host.Step();
        Assert.Equal("3", TextOf(m, "OpenHeartsPopUpPanel/Count"));
        Assert.Equal("Full", TextOf(m, "OpenHeartsPopUpPanel/HeartsChargeTime"));
    }

    [Fact]
    public void The_home_button_closes_the_map_before_the_menu_comes_back()
    {
        using var m = new MapGame(completed: 2).Open();
        m.Host.TapObject(Banner + "GoBackToMenu");
        Assert.False(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
        m.Host.Advance(0.8f);
        Assert.True(m.G.IsLoaded(SceneIndexes.MAIN_MENU));
        Assert.False(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
    }

    [Theory]
    [InlineData("OpenStore", SceneIndexes.STORE)]
    [InlineData("OpenSettings", SceneIndexes.SETTINGS)]
    [InlineData("OpenHeartsPopUpPanel", SceneIndexes.POPUP)]
    public void The_hud_buttons_open_their_screens_on_top(string button, SceneIndexes scene)
    {
        using var m = new MapGame().Open();
        m.Host.TapObject(Banner + (button == "OpenStore" ? "Coins/OpenStore" : button));
        m.Host.Step();
        Assert.True(m.G.IsLoaded(scene));
        Assert.True(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
        // Several windows share the popup scene, so a loaded scene alone does not tell which one
        // opened; the type must be Hearts here, not NoHearts.
        if (scene == SceneIndexes.POPUP) Assert.Equal(PopUpType.Hearts, GameManager.Instance!.popUpType);
    }

    [Fact]
    public void Hovering_a_button_lifts_it_and_tells_what_it_is()
    {
        using var m = new MapGame(completed: 12, stars: 2, bonusPlayed: [10]).Open();
        var tip = m.Host.Find("MapCanvas/Tooltip");
        var three = m.Level(3);
        // Level 3 lies near the bottom, while the map opened at the next step, level 13. The
        // camera is set by hand because the pointer can only hover over what is in view.
        m.Host.Find("MapCamera").Transform.Position = new Vector2(0, m.Controller.minCam);
        m.Host.Step();
        m.Host.PointerMove(m.ScreenOf(three.GameObject));
        m.Host.Advance(0.2f);
        Assert.True(tip.ActiveSelf);
        Assert.Equal("Level 3", m.Host.Find("MapCanvas/Tooltip/Text").GetComponent<Text>()!.Value);
        Assert.Equal(LevelButton.HoverScale, three.Transform.LocalScale.X, 2);
        // Counts the lit stars by sprite name. The save gave two stars to each finished level, so
        // two of the three must match.
        var lit = Enumerable.Range(1, 3).Count(i => m.Host.Find($"MapCanvas/Tooltip/Star_{i}").GetComponent<Image>()!.Sprite?.Name == "map/star_on");
        Assert.Equal(2, lit);

        // With 12 levels done, 13 is next and 15 is still closed. It must name itself as locked
        // and keep its size, and the earlier button must have shrunk back to 1.
        var locked = m.Level(15);
        m.Host.Find("MapCamera").Transform.Position = new Vector2(0, locked.Transform.Position.Y);
        m.Host.Step();
        m.Host.PointerMove(m.ScreenOf(locked.GameObject));
        m.Host.Advance(0.2f);
        Assert.Equal("Locked", m.Host.Find("MapCanvas/Tooltip/Text").GetComponent<Text>()!.Value);
        Assert.Equal(1, locked.Transform.LocalScale.X, 2);
        Assert.Equal(1, three.Transform.LocalScale.X, 2);

        m.Host.PointerMove(new Vector2(5, 900));
        m.Host.Step();
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void Quick_taps_on_a_decoration_always_hop_from_where_it_rests()
    {
        using var m = new MapGame().Open();
        var deco = m.Host.Find("Decorations").Transform.GetChild(0);
        var rest = deco.LocalPosition;
        // Clamped because a decoration may rest beyond the scroll bounds, where the controller
        // would move the camera back and the computed tap point would miss.
        m.Host.Find("MapCamera").Transform.Position = new Vector2(0, Math.Clamp(rest.Y, m.Controller.minCam, m.Controller.maxAllowedCam));
        m.Host.Step();
        var at = m.ScreenOf(deco.GameObject) + new Vector2(0, -10);
        // The taps follow each other with no wait, so a new hop begins before the last has ended.
        // If a hop took the current position as its start, the decoration would drift; the exact
        // comparison below catches that.
        for (var i = 0; i < 5; i++) m.Host.Tap(at);
        m.Host.Advance(0.6f);
        Assert.Equal(rest, deco.LocalPosition);
        Assert.Equal(Vector2.One, deco.LocalScale);
        // The smoke came to its feet.
        Assert.Equal(deco.Position.X, m.Host.Find("Smoke").Transform.Position.X, 1);
    }
}
