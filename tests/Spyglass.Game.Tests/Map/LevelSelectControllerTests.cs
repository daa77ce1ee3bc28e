/*
 * Checks the map's camera controller: the opening on a first visit, the scroll bounds, dragging
 * and coasting, wheel and keys, and the fit to the window. Tests set up a save through MapGame,
 * drive input through its host, advance simulated time and then compare the camera's height with
 * positions computed from the buttons. Expected values are worked out from button positions and
 * the window's aspect, so they hold if the buttons move but not if the formulas change. The last
 * test uses only the booted game and registers a tiny map of its own.
 */
using System.Numerics;
using Spyglass.Engine.Input;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;
using Spyglass.Game.Core;
using Spyglass.Game.Map;
using Spyglass.Game.Scenes;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Tests.Map;

[Collection(GameStaticsCollection.Name)]
public class LevelSelectControllerTests
{
    [Fact]
    public void The_first_visit_plays_the_opening_and_starts_level_one_by_itself()
    {
        // Passing false leaves the two preferences unwritten: MapGame stores FirstTimeOpen and
        // ClearClouds only when the arguments are true. A save without them is what makes the
        // opening run.
        using var m = new MapGame(firstTimeOpen: false, openingPlayed: false).Open();
        var c = m.Controller;
        Assert.True(c.IsOpening);
        // The key is already there while the opening is still running, so it marks an opening that
        // has begun, not one that has finished.
        Assert.True(m.G.Game.Prefs.HasKey(PrefKeys.ClearClouds));
        Assert.Equal(Vector2.Zero, m.Host.Find("PlayerAvatar").Transform.LocalScale);
        // The pop-in window of a fresh player holds buttons 0 to 9; the rest stand as they are.
        Assert.Equal(Vector2.Zero, m.Group.Transform.GetChild(9).LocalScale);
        Assert.Equal(Vector2.One, m.Group.Transform.GetChild(10).LocalScale);
        Assert.Equal(0, m.Count("start:Level: 1"));

        // Seven seconds are enough for the whole opening, after which level one starts with no tap
        // from the test.
        m.Host.Advance(7f);
        Assert.Equal(1, m.Count("start:Level: 1"));
        Assert.Equal(1, GameManager.Level);
    }

    [Theory]
    [InlineData(1, 3)] // someone who has played before
    [InlineData(0, 0)] // no hearts to play with
    public void The_opening_starts_nothing_for_a_returning_player_or_one_without_hearts(int completed, int hearts)
    {
        using var m = new MapGame(completed: completed, hearts: hearts, firstTimeOpen: false, openingPlayed: false).Open();
        m.Host.Advance(7f);
        // Counts a start of any level, since the returning player's next step would be level 2 and
        // not level 1.
        Assert.Equal(0, m.G.Analytics.Events.Count(e => e.StartsWith("start:Level:", StringComparison.Ordinal)));
        Assert.False(m.Controller.IsOpening);
        Assert.True(m.Host.Find("MapCamera/Clouds").ActiveSelf);
    }

    [Fact]
    public void A_second_level_start_while_one_loads_is_ignored()
    {
        using var m = new MapGame(completed: 4).Open();
        // No frame passes between the two calls, so the second arrives while the first load is
        // still under way. It must change neither the current level nor the analytics log.
        GameManager.Instance!.LoadLevel(3);
        GameManager.Instance.LoadLevel(5);
        Assert.Equal(3, GameManager.Level);
        Assert.Equal(1, m.Count("start:Level: 3"));
        Assert.Equal(0, m.Count("start:Level: 5"));
    }

    [Fact]
    public void The_bounds_come_from_the_buttons_and_the_zoom_fits_the_width()
    {
        using var m = new MapGame(completed: 30, bonusPlayed: [10, 20, 30]).Open();
        var c = m.Controller;
        // For a 540 by 960 window the aspect is 0.5625, so k is 200 * 0.3875 = 77.5. The lower
        // bound then lies 65.875 above level 1 and the upper one 38.75 below level 76.
        var k = 200 * (0.95f - 540f / 960f);
        Assert.Equal(m.Level(1).Transform.Position.Y + 0.85f * k, c.minCam, 2);
        Assert.Equal(m.Level(76).Transform.Position.Y - 0.5f * k, c.maxCam, 2);
        Assert.Equal(c.maxCam, c.maxAllowedCam);
        // The view is exactly the map's width, MaxPoint at its left edge.
        Assert.Equal(150 * 960f / 540f, c.cam!.OrthographicSize, 2);
        Assert.Equal(0, c.cam.WorldToScreenPoint(m.Host.Find("MaxPoint").Transform.Position).X, 1);
        // Focus on child p - 1 with p = n + n / 11 (n = 31: child 32), the clouds from the next group's end.
        Assert.Equal(m.Group.Transform.GetChild(32).Position.Y, m.CamY, 2);
        // Child 43 is level 40, the last button of the fourth group of eleven (4 * 11 - 1).
        Assert.Equal(m.Group.Transform.GetChild(43).Position.Y, m.Host.Find("CloudsCover").Transform.Position.Y, 2);
    }

    [Fact]
    public void A_drag_follows_the_finger_and_coasts_as_far_at_any_frame_rate()
    {
        using var m = new MapGame(completed: 30, bonusPlayed: [10, 20, 30]).Open();
        var c = m.Controller;
        var start = m.CamY;
        // The map follows the finger: drawn down, it shows what lies above.
        m.Host.Drag(new Vector2(270, 300), new Vector2(270, 700), steps: 10);
        // 400 of 960 pixels at 500 units per screen height is 208.33 units. The finger goes down
        // the screen, where Y grows, and the camera goes up.
        Assert.Equal(start + 400f / 960f * 500f, m.CamY, 2);
        // The drag is fast enough to reach the speed limit. That gives the two coasts compared
        // below the same starting speed, whatever the frame time.
        Assert.Equal(LevelSelectController.MaxVelocity, c.velocity);
        var released = m.CamY;
        m.Host.Advance(0.6f);
        Assert.Equal(0, c.velocity);
        var coast60 = m.CamY - released;
        Assert.InRange(coast60, 26, 31);

        // The second run goes the other way at 144 frames a second, so its velocity is negative
        // and its distance is taken as released minus the current height. The tolerance of 1.5
        // units allows for the different step sizes.
        m.Host.FrameTime = 1 / 144f;
        m.Host.Drag(new Vector2(270, 700), new Vector2(270, 300), steps: 10);
        released = m.CamY;
        Assert.Equal(-LevelSelectController.MaxVelocity, c.velocity);
        m.Host.Advance(0.6f);
        Assert.Equal(coast60, released - m.CamY, 1.5);

        // A tap leaves no coast.
        m.Host.Tap(new Vector2(20, 480));
        Assert.Equal(0, c.velocity);
    }

    [Fact]
    public void Scrolling_stops_at_both_ends()
    {
        using var m = new MapGame().Open();
        var c = m.Controller;
        m.Host.Drag(new Vector2(270, 900), new Vector2(270, 200), steps: 5);
        m.Host.Advance(0.6f);
        Assert.Equal(c.minCam, m.CamY);
        // One drag of 840 pixels is worth 437.5 units, so a single one cannot cross the map;
        // twelve of them push well against the upper stop.
        for (var i = 0; i < 12; i++) m.Host.Drag(new Vector2(270, 60), new Vector2(270, 900), steps: 3);
        m.Host.Advance(0.6f);
        // On a fresh save the stop is maxAllowedCam, the limit that goes with the progress, so the
        // test does not compare with maxCam.
        Assert.Equal(c.maxAllowedCam, m.CamY);
    }

    [Fact]
    public void Wheel_and_keys_scroll_within_the_same_bounds_and_home_comes_back()
    {
        using var m = new MapGame(completed: 12, bonusPlayed: [10]).Open();
        var c = m.Controller;
        var focus = m.CamY;
        Assert.Equal(c.FocusY, focus);
        m.Host.Input.AddWheel(2);
        m.Host.Step();
        Assert.Equal(focus + 2 * LevelSelectController.WheelStep, m.CamY, 2);
        m.Host.PressKey(Key.PageUp);
        m.Host.Advance(0.4f);
        // OrthographicSize is half the view's height, so 1.6 of it scrolls by 80 percent of a
        // screen and keeps some buttons in sight. At 540 by 960 that is about 426.7 units.
        Assert.Equal(focus + 2 * LevelSelectController.WheelStep + c.cam!.OrthographicSize * 1.6f, m.CamY, 2);
        m.Host.PressKey(Key.Down);
        m.Host.Advance(0.3f);
        // Down takes back one of the two wheel steps, which leaves one step plus the page.
        Assert.Equal(focus + LevelSelectController.WheelStep + c.cam.OrthographicSize * 1.6f, m.CamY, 2);
        m.Host.PressKey(Key.Home);
        m.Host.Advance(0.5f);
        Assert.Equal(focus, m.CamY, 2);
        m.Host.Input.AddWheel(-100);
        m.Host.Step();
        Assert.Equal(c.minCam, m.CamY);

        // Enter plays the next step; Escape closes the map.
        m.Host.PressKey(Key.Enter);
        // The camera was just sent to the bottom, so Enter goes by progress (12 done, 13 next) and
        // not by what is in view.
        Assert.Equal(1, m.Count("start:Level: 13"));
    }

    [Fact]
    public void Escape_closes_the_map_back_to_the_menu()
    {
        using var m = new MapGame(completed: 3).Open();
        m.Host.PressKey(Key.Escape);
        Assert.False(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
        m.Host.Advance(0.8f);
        Assert.True(m.G.IsLoaded(SceneIndexes.MAIN_MENU));
        Assert.False(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
    }

    [Fact]
    public void A_window_above_the_map_keeps_its_drags_and_keys()
    {
        using var m = new MapGame(completed: 12, bonusPlayed: [10]).Open();
        // A throwaway scene stands in for any window: its full-size picture takes raycasts, which
        // is what has to keep input from the map below.
        m.G.Game.Scenes.Register(90, "Cover", scene =>
        {
            var canvas = UiFactory.CreateCanvas(scene, "CoverCanvas");
            GameUi.Stretch(GameUi.Picture(canvas.Transform, "Dim", null, Engine.Color.Black.WithAlpha(0.5f), raycast: true).GameObject);
        });
        m.G.Game.Scenes.LoadAdditive(90);
        m.Host.Step(2);
        var before = m.CamY;
        m.Host.Drag(new Vector2(270, 700), new Vector2(270, 300), steps: 5);
        m.Host.Input.AddWheel(1);
        m.Host.Step();
        m.Host.PressKey(Key.PageUp);
        m.Host.Advance(0.5f);
        // Compared without a tolerance, because even a small leak of the drag, wheel or key would
        // move the camera.
        Assert.Equal(before, m.CamY);
        Assert.True(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
    }

    [Fact]
    public void A_wide_window_shows_the_map_in_a_portrait_column_and_refits_on_resize()
    {
        // The window is resized before Open, so the first half tests the fit made when the map
        // starts and the second half the refit of a map already open.
        using var m = new MapGame(completed: 5);
        m.G.Game.Screen.Resize(1920, 1080);
        m.Host.Step(2);
        m.Open();
        var c = m.Controller;
        var column = 1080 * LevelSelectController.PortraitAspect;
        Assert.Equal(column, c.cam!.PixelRect.Width, 1);
        Assert.Equal((1920 - column) / 2, c.cam.PixelRect.X, 1);
        Assert.Equal(300, c.cam.ViewSize.X, 1);
        var k = 200 * (0.95f - LevelSelectController.PortraitAspect);
        Assert.Equal(m.Level(1).Transform.Position.Y + 0.85f * k, c.minCam, 2);
        // The HUD keeps to the column too.
        var frame = m.Host.ScreenRectOf(m.Host.Find("MapCanvas/Frame"));
        Assert.Equal(column, frame.Width, 1);

        // The aspect is now 540 / 1200 = 0.45, narrower than the column, so the view takes the
        // full width. k becomes 100 and the lower bound 85 above level 1.
        m.G.Game.Screen.Resize(540, 1200);
        m.Host.Step(2);
        Assert.Equal(540, c.cam.PixelRect.Width, 1);
        Assert.Equal(300, c.cam.ViewSize.X, 1);
        Assert.Equal(m.Level(1).Transform.Position.Y + 0.85f * 200 * (0.95f - 0.45f), c.minCam, 2);
        Assert.InRange(m.CamY, c.minCam, c.maxAllowedCam);
    }

    [Fact]
    public void A_map_too_short_to_scroll_stays_put()
    {
        using var m = new MapGame();
        LevelSelectController? c = null;
        m.G.Game.Scenes.Register(91, "ShortMap", scene =>
        {
            // Three buttons at 0, 44 and 88 make the bounds cross: 0 + 65.875 for the lower one,
            // 88 - 38.75 = 49.25 for the upper. The controller has to settle on a single value, or
            // clamping between them would make no sense.
            var group = scene.CreateRoot("Buttons");
            for (var i = 0; i < 3; i++) GameObject.Create($"B{i}", group.Transform).Transform.Position = new Vector2(0, 44 * i);
            var point = scene.CreateRoot("MaxPoint");
            point.Transform.Position = new Vector2(-150, 0);
            var cam = scene.CreateRoot("Cam");
            c = cam.AddComponent(new LevelSelectController { levelButtonGroup = group, MaxPoint = point });
            cam.AddComponent<Camera>();
        });
        m.G.Game.Scenes.LoadAdditive(91);
        m.Host.Step(3);
        Assert.Equal(c!.minCam, c.maxCam);
        Assert.Equal(c.minCam, c.maxAllowedCam);
        m.Host.Drag(new Vector2(270, 800), new Vector2(270, 100), steps: 5);
        m.Host.Advance(0.5f);
        Assert.Equal(c.minCam, c.Transform.Position.Y);
        // The stored level count follows the group's children, here three with no chest among
        // them, and is not a fixed 76.
        Assert.Equal(3, m.G.Game.Prefs.GetInt(PrefKeys.MaxLevel, 0));
    }
}
