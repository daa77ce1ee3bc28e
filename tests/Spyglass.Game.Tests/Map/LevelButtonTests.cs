/*
 * Checks how the map's buttons turn a saved progress into what the player sees and can start. The
 * first theory tests the pure index arithmetic of LevelButton; the other tests build a MapGame
 * with a chosen save, open the map and read the buttons' state, sprites and the analytics log.
 * Taps go through MapGame.TapButton, which brings the button into view first, so a test sets up
 * progress before Open and acts only after it.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Map;
using Spyglass.Game.Scenes;

namespace Spyglass.Game.Tests.Map;

[Collection(GameStaticsCollection.Name)]
public class LevelButtonTests
{
    /// <summary>
    /// A chest carries the number of the level behind it, which is why 10 and 20 stand twice in the
    /// table: sibling 9 gives (10, true) and sibling 10 gives (10, false). Running to 30 covers two
    /// full groups and most of a third, so an offset that slips after the first chest shows up.
    /// </summary>
    public static TheoryData<int, int, bool> Siblings()
    {
        // Each group of eleven: levels 10k+1..10k+9, the chest of level 10k+10, then level 10k+10.
        var data = new TheoryData<int, int, bool>();
        int[] levels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29];
        for (var s = 0; s <= 30; s++) data.Add(s, levels[s], s % 11 == 9);
        return data;
    }

    [Theory]
    [MemberData(nameof(Siblings))]
    public void The_sibling_index_gives_the_level_and_the_chests(int sibling, int level, bool chest) =>
        Assert.Equal((level, chest), (LevelButton.LevelOf(sibling), LevelButton.IsChestAt(sibling)));

    [Fact]
    public void A_fresh_save_opens_only_level_one_and_names_every_button()
    {
        using var m = new MapGame().Open();
        // 76 levels plus the seven chests before levels 10 to 70 make 83 children, so the last
        // index is 82.
        Assert.Equal(83, m.Group.Transform.ChildCount);
        Assert.Equal("Level_1", m.Group.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Chest_10", m.Group.Transform.GetChild(9).GameObject.Name);
        Assert.Equal("Level_76", m.Group.Transform.GetChild(82).GameObject.Name);
        var one = m.Level(1);
        Assert.True(one.isUnlocked);
        Assert.Same(one.NextLevelSprite, one.GetComponent<Engine.World.SpriteRenderer>()!.Sprite);
        Assert.Equal("1", one.levelNumText!.Value);
        Assert.All(Enumerable.Range(1, 82), i => Assert.False(m.Group.Transform.GetChild(i).GameObject.GetComponent<LevelButton>()!.isUnlocked));
        Assert.Equal(76, m.G.Game.Prefs.GetInt(PrefKeys.MaxLevel, 0));
        // Every chest reports its locked look when the map opens, and none reports more.
        Assert.Equal(7, m.Count("design:ActivateChest: 0"));
        Assert.Equal(0, m.Count("design:ActivateChest: 1") + m.Count("design:ActivateChest: 2"));
        Assert.Equal(0, MapGame.LookOf(m.Chest(10)));
    }

    [Fact]
    public void After_level_nine_the_chest_is_ready_and_level_ten_waits_behind_it()
    {
        // Nine finished levels with no bonus flag is the one state where the chest itself is the
        // next step.
        using var m = new MapGame(completed: 9).Open();
        var chest = m.Chest(10);
        Assert.True(chest.isUnlocked);
        Assert.Equal(1, MapGame.LookOf(chest));
        Assert.False(m.Level(10).isUnlocked);
        // Sibling 9 is the chest, so the avatar stands on it and not on level 10 at sibling 10.
        Assert.Equal(9, m.Controller.AvatarIndex);
        Assert.Equal(1, m.Count("design:ActivateChest: 1"));

        m.TapButton(chest);
        Assert.Equal(10, GameManager.Level);
        Assert.Equal(1, m.Count("start:EagleEye Level: 10"));
    }

    [Fact]
    public void After_the_bonus_round_the_chest_is_a_marker_and_level_ten_is_next()
    {
        // The same nine levels, but with the preference for bonus 10 set, which moves the next
        // step from sibling 9 to sibling 10.
        using var m = new MapGame(completed: 9, bonusPlayed: [10]).Open();
        var chest = m.Chest(10);
        Assert.Equal(2, MapGame.LookOf(chest));
        var ten = m.Level(10);
        Assert.True(ten.isUnlocked);
        Assert.Same(ten.NextLevelSprite, ten.GetComponent<Engine.World.SpriteRenderer>()!.Sprite);
        Assert.Equal(10, m.Controller.AvatarIndex);

        m.TapButton(chest);
        m.Host.Step(2);
        Assert.Equal(0, m.Count("start:EagleEye Level: 10"));
        Assert.True(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
    }

    [Fact]
    public void A_passed_chest_whose_flag_went_missing_does_not_play_again()
    {
        // Levels 10 to 15 are done, so the bonus round before 10 was played; only its flag is lost.
        using var m = new MapGame(completed: 15).Open();
        var chest = m.Chest(10);
        Assert.Equal(2, MapGame.LookOf(chest));
        m.TapButton(chest);
        m.Host.Step(2);
        // Matches by prefix, so a bonus round started under any level number would fail the test
        // too.
        Assert.Equal(0, m.G.Analytics.Events.Count(e => e.StartsWith("start:EagleEye", StringComparison.Ordinal)));
        Assert.True(m.G.IsLoaded(SceneIndexes.LEVEL_SELECTION));
    }

    [Fact]
    public void With_every_level_done_the_map_builds_and_the_avatar_stands_at_the_end()
    {
        using var m = new MapGame(completed: 76, bonusPlayed: [10, 20, 30, 40, 50, 60, 70]).Open();
        // With nothing left to play, the avatar stays at the last child, index 82, instead of
        // moving one past the end.
        Assert.Equal(82, m.Controller.AvatarIndex);
        Assert.Equal(m.Level(76).Transform.Position.Y + 25, m.Host.Find("PlayerAvatar").Transform.Position.Y, 3);
        Assert.InRange(m.CamY, m.Controller.minCam, m.Controller.maxCam);
        Assert.True(m.Level(76).isUnlocked);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 3)] // a record claiming more stars than the button has
    [InlineData(-2, 0)]
    public void Stars_of_a_finished_level_light_up_to_the_stars_the_button_has(int saved, int lit)
    {
        using var m = new MapGame(completed: 2, stars: saved).Open();
        var button = m.Level(1);
        var stars = button.starsGroup!.Transform;
        Assert.True(button.starsGroup.ActiveSelf);
        // A star has no flag of its own to read, so the lit ones are counted by comparing sprites.
        // A saved 7 has to give 3 and a saved -2 has to give 0.
        var on = Enumerable.Range(0, stars.ChildCount).Count(i => stars.GetChild(i).GameObject.GetComponent<Engine.World.SpriteRenderer>()!.Sprite == button.StarOnSprite);
        Assert.Equal(lit, on);
    }

    [Fact]
    public void Without_hearts_a_level_opens_the_no_hearts_window_but_a_ready_chest_still_plays()
    {
        using var m = new MapGame(completed: 9, hearts: 0).Open();
        m.TapButton(m.Level(3));
        m.Host.Step();
        Assert.Equal(PopUpType.NoHearts, GameManager.Instance!.popUpType);
        Assert.True(m.G.IsLoaded(SceneIndexes.POPUP));
        Assert.Equal(0, m.Count("start:Level: 3"));

        // The window has to go before the next tap, which is aimed at the map beneath it.
        m.G.Game.Scenes.Unload((int)SceneIndexes.POPUP);
        m.Host.Step(2);
        m.TapButton(m.Chest(10));
        Assert.Equal(1, m.Count("start:EagleEye Level: 10"));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_starts_nothing()
    {
        using var m = new MapGame(completed: 5).Open();
        // The screen point is taken before the drag, because the button moves on the screen as
        // soon as the map scrolls.
        var at = m.ScreenOf(m.Level(4).GameObject);
        var before = m.CamY;
        m.Host.Drag(at, at + new System.Numerics.Vector2(0, -120), steps: 6);
        m.Host.Step(3);
        Assert.NotEqual(before, m.CamY);
        Assert.Equal(0, m.Count("start:Level: 4"));

        // A plain tap on it plays it (a replay of a finished level).
        m.TapButton(m.Level(4));
        // The count covers the whole test, so exactly 1 also proves that the drag added no late
        // start.
        Assert.Equal(1, m.Count("start:Level: 4"));
    }
}
