/*
 * Boots the game with ScriptedStartSettings and checks where it ends up: Play goes to a level,
 * Open to a scene or a pop-up window. The harness takes the settings before Boot, and the tests
 * then step the host until the expected scene is loaded. ParseOpen, which turns text into a scene,
 * a window or an error, is tested without a game, and the last test checks the state fields
 * GameUiTree writes as JSON. The managers are statics, hence the shared collection.
 */
using System.Text.Json;
using Spyglass.Game.Core;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class ScriptedStartTests
{
    [Fact]
    public void Play_skips_the_splash_and_starts_the_level_with_the_scripted_round_length()
    {
        using var g = new GameHarness(scripted: new ScriptedStartSettings { Play = 3, RoundSeconds = 12 }).Boot();
        // The level loads on a worker: give it real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Step moves the game clock and Sleep gives the worker real time. The 20 s limit only ends
        // the loop; the assert after it reports the failure.
        while (!g.IsLoaded(SceneIndexes.LEVEL) && clock.Elapsed.TotalSeconds < 20)
        {
            g.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(g.IsLoaded(SceneIndexes.LEVEL), "the round scene did not open");
        Assert.False(g.IsLoaded(SceneIndexes.SPLASH));
        Assert.Equal(3, GameManager.Level);
        Assert.Equal(12, GameManager.Instance!.LevelTimeLimit);
        Assert.NotNull(GameManager.Instance.loadedLevelTest);
    }

    [Fact]
    public void Play_without_hearts_shows_the_no_hearts_window_over_the_map()
    {
        // Two games use this folder in turn, so the hearts lost in the first are still missing in
        // the second.
        var data = Directory.CreateTempSubdirectory("spyglass-noheart-").FullName;
        try
        {
            // The block disposes the first game before the second boots on the same folder and the
            // same statics.
            using (var first = new GameHarness(data).Boot())
            {
                first.Host.Step();
                // A new game has 3 hearts, so three losses leave 0.
                for (var i = 0; i < 3; i++) GameManager.Instance!.LoseHeart();
            }
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var g = new GameHarness(data, scripted: new ScriptedStartSettings { Play = 3 }).Boot();
            g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.POPUP), 5, "the pop-up");
            Assert.True(g.IsLoaded(SceneIndexes.LEVEL_SELECTION));
            Assert.False(g.IsLoaded(SceneIndexes.LEVEL));
            Assert.Equal(PopUpType.NoHearts, GameManager.Instance!.popUpType);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Open_waits_for_the_home_menu_to_fade_in_then_opens_the_window()
    {
        using var g = new GameHarness(scripted: new ScriptedStartSettings { Open = SceneIndexes.POPUP, OpenPopUp = PopUpType.Hearts }).Boot();
        // Two waits pin the order: when the menu has loaded the pop-up has not, and when the
        // pop-up arrives the cover is already at 0.
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU), 2, "the home menu");
        Assert.False(g.IsLoaded(SceneIndexes.POPUP));
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.POPUP), 2, "the pop-up");
        Assert.Equal(0, FadeManager.Instance!.Opacity);
        Assert.False(g.IsLoaded(SceneIndexes.SPLASH));
        Assert.Equal(PopUpType.Hearts, GameManager.Instance!.popUpType);
    }

    /// <summary>
    /// The part before the colon picks the scene and the part after it the window, each by name in
    /// any case or by number: "6:4" is scene 6, POPUP, with window 4, NoHearts. The null at the end
    /// of the expected tuple means no error.
    /// </summary>
    [Theory]
    [InlineData("01_Store", SceneIndexes.STORE, null)]
    [InlineData("popup:hearts", SceneIndexes.POPUP, PopUpType.Hearts)]
    [InlineData("6:Hearts", SceneIndexes.POPUP, PopUpType.Hearts)]
    [InlineData("6:4", SceneIndexes.POPUP, PopUpType.NoHearts)]
    [InlineData("2", SceneIndexes.LEVEL_SELECTION, null)]
    public void Open_names_scenes_by_name_or_number(string value, SceneIndexes scene, PopUpType? popUp) =>
        Assert.Equal((scene, popUp, (string?)null), ScriptedStartSettings.ParseOpen(value));

    /// <summary>
    /// A number must match a defined value, not just parse: 99 is no scene and 9 is no window. A
    /// window after any scene but the pop-up is refused too.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "no scene 'Nowhere'")]
    [InlineData("99", "no scene '99'")]
    [InlineData("00_Start", "always open")]
    [InlineData("01_Store:Hearts", "only the pop-up scene")]
    [InlineData("PopUp:Lots", "no pop-up window 'Lots'")]
    [InlineData("PopUp:9", "no pop-up window '9'")]
    public void Open_explains_what_it_cannot_open(string value, string expected) =>
        Assert.Contains(expected, ScriptedStartSettings.ParseOpen(value).error);

    [Fact]
    public void The_state_fields_follow_the_run()
    {
        using var g = new GameHarness().Boot();
        g.Host.Step(3);
        // A new game has 50 coins, so the state must show 55.
        GameManager.Instance!.AddCoins(5);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must end before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            // WriteState adds only properties, so the caller opens and closes the object around
            // them.
            w.WriteStartObject();
            GameUiTree.WriteState(g.Game, w);
            w.WriteEndObject();
        }
        var state = JsonDocument.Parse(buffer.ToArray()).RootElement;
        // The sequences are compared item by item, so a renamed, added or reordered field fails
        // here.
        Assert.Equal(["level", "timeLeft", "timeLimit", "gameStarted", "isGameEnded", "itemsLeft", "coins", "hearts", "hints", "bombs"],
            state.EnumerateObject().Select(p => p.Name));
        Assert.Equal((0, 150, 55, 3, 2, 1), (state.GetProperty("level").GetInt32(), state.GetProperty("timeLimit").GetInt32(),
            state.GetProperty("coins").GetInt32(), state.GetProperty("hearts").GetInt32(), state.GetProperty("hints").GetInt32(),
            state.GetProperty("bombs").GetInt32()));
    }
}
