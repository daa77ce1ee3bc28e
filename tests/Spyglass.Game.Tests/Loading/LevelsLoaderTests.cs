/*
 * Checks how a level number becomes a content key, how progress is shown, and how a load ends in
 * an open round or a failure message. Start builds a game over ScriptedContent, so nothing is
 * downloaded and no worker thread is involved. A test sets Next before it starts a load, then
 * changes Last by hand and steps frames to see the loader react.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Tests.Loading;

[Collection(GameStaticsCollection.Name)]
public class LevelsLoaderTests
{
    /// <summary>
    /// maxLevel is stored before any load, since it decides which message a failed level shows.
    /// </summary>
    private static (LoadingGame game, ScriptedContent content) Start(int maxLevel = 76)
    {
        var content = new ScriptedContent();
        var game = new LoadingGame(_ => content);
        game.Game.Prefs.SetInt(PrefKeys.MaxLevel, maxLevel);
        return (game, content);
    }

    [Theory]
    [InlineData(6, "Sheet_16")]
    [InlineData(46, "Sheet_6")]
    [InlineData(1, "Sheet_1")]
    [InlineData(76, "Sheet_6")]
    [InlineData(64, "Sheet_15")]
    [InlineData(77, "")]
    [InlineData(0, "")]
    public void LoadLevelAsksForTheLevelsKey(int level, string key)
    {
        var (game, content) = Start();
        using var _ = game;
        game.Manager.LoadLevel(level);
        // Comparing the whole list shows that one request is made, even for 0 and 77, which belong
        // to no sheet and ask with an empty key.
        Assert.Equal([key], content.Requested);
    }

    [Fact]
    public void EveryMapLevelIsInExactlyOneKey()
    {
        var (game, _) = Start();
        using var __ = game;
        var table = game.Loader.LevelNumberToName;
        Assert.Equal(16, table.Count);
        for (var level = 1; level <= 76; level++)
            Assert.Single(table, kv => kv.Value.Contains(level));
        // The loop would miss a level listed twice under one key, or a stray level such as 77;
        // either would push this sum above 76.
        Assert.Equal(76, table.Values.Sum(l => l.Count));
    }

    /// <summary>
    /// 0.125, 0.375 and 0.625 are exact as floats, so they give true ties: 12.5 becomes 12, 37.5
    /// becomes 38 and 62.5 becomes 62. Rounding also means 0.999 reads 100% before the load is
    /// done.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%..")]
    [InlineData(0.46f, "46%..")]
    [InlineData(0.29f, "29%..")]
    [InlineData(0.57f, "57%..")]
    [InlineData(0.125f, "12%..")] // a tie goes to the even neighbour
    [InlineData(0.375f, "38%..")]
    [InlineData(0.625f, "62%..")]
    [InlineData(0.005f, "0%..")]
    [InlineData(0.999f, "100%..")]
    [InlineData(1f, "100%..")]
    public void ProgressTexts(float fraction, string text) => Assert.Equal(text, LevelsLoader.ProgressText(fraction));

    [Fact]
    public void ProgressShowsEveryFrameThenTheRoundOpens()
    {
        var (game, content) = Start();
        using var _ = game;
        content.Next = _ => new ScriptedOperation { PercentComplete = 0.46f };
        game.Manager.LoadLevel(46);
        Assert.NotNull(game.Overlay);
        // No frame has been stepped since LoadLevel, so the first text is set within the call
        // itself.
        Assert.Equal("46%..", game.ShownText);

        content.Last!.PercentComplete = 0.999f;
        game.Host.Step();
        Assert.Equal("100%..", game.ShownText);

        var template = new Engine.Objects.Template("Sheet_6", _ => { });
        content.Last.Succeed(template);
        game.Host.Step();
        Assert.Same(template, game.Manager.loadedLevelTest);
        Assert.Null(game.Overlay);
        game.Host.Advance(0.5f); // the fade to the round
        Assert.True(game.Game.Scenes.IsLoaded("Level"));
    }

    [Fact]
    public void ALoadDoneAtOnceShowsNoProgressAndCallsBackAtOnce()
    {
        var (game, content) = Start();
        using var _ = game;
        // The operation is already done when the loader receives it, so the callback must run
        // before DownloadAndLoadLevel returns, without a frame.
        content.Next = _ => new ScriptedOperation().Succeed();
        var called = false;
        game.Loader.DownloadAndLoadLevel(5, () => called = true);
        Assert.True(called);
        Assert.Equal("", game.Loader.progressText!.Value);
        Assert.Same(ScriptedOperation.Sheet, game.Manager.loadedLevelTest);
        game.Host.Step();
        Assert.Null(game.Overlay);
    }

    /// <summary>
    /// The message follows from the level and the stored "MaxLevel": 77 is above 76 and 5 is above
    /// 0, so both show "MoreLevels" for two seconds, while 5 under 76 shows "LoadFailed" for one.
    /// </summary>
    [Theory]
    [InlineData(77, 76, "MoreLevels", 2)] // beyond the map
    [InlineData(5, 76, "LoadFailed", 1)] // on the map, the download failed
    [InlineData(5, 0, "MoreLevels", 2)] // "MaxLevel" not stored yet counts as 0
    public void AFailureShowsItsMessageThenLeavesThePlayerWhereTheyWere(int level, int maxLevel, string entry, float seconds)
    {
        var (game, content) = Start(maxLevel);
        using var _ = game;
        content.Next = _ => new ScriptedOperation { PercentComplete = 0.3f };
        game.Manager.LoadLevel(level);
        game.Host.Step();
        content.Last!.Fail();
        game.Host.Step();

        Assert.Equal(game.Message(entry), game.ShownText);
        Assert.NotEqual(entry, game.ShownText); // a real text, not the entry's name
        // The two steps bracket the wait: for two seconds, the overlay is still there at 1.9 and
        // gone at 2.05.
        game.Host.Advance(seconds - 0.1f);
        Assert.NotNull(game.Overlay);
        game.Host.Advance(0.15f);
        Assert.Null(game.Overlay);

        // One more second would let a round that opens late show itself.
        game.Host.Advance(1);
        Assert.Null(game.Manager.loadedLevelTest);
        Assert.False(game.Game.Scenes.IsLoaded("Level"));
        Assert.Equal(level, GameManager.Level); // set by LoadLevel; nothing is undone
    }

    [Fact]
    public void TheFailureWaitIsRealTime()
    {
        var (game, content) = Start();
        using var _ = game;
        content.Next = _ => new ScriptedOperation().Fail();
        // At scale 0 scaled game time stands still, so a wait measured in it would never end.
        game.Game.Time.TimeScale = 0;
        game.Manager.LoadLevel(5);
        game.Host.Advance(1.05f);
        Assert.Null(game.Overlay);
    }
}
