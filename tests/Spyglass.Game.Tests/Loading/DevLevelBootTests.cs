/*
 * Boots the game straight into one level over a folder of fixture content, steps frames until the
 * app asks to quit, then checks the outcome, the log line and the level number left behind.
 */
using Spyglass.Engine.Diagnostics;
using Spyglass.Game.Core;
using Spyglass.Platform.Content;

namespace Spyglass.Game.Tests.Loading;

[Collection(GameStaticsCollection.Name)]
public class DevLevelBootTests
{
    [Theory]
    [InlineData(46, true, "Level 46 loaded: Sheet_6, 2 objects")]
    [InlineData(49, true, "Level 49 loaded: Sheet_6, 1 objects")]
    [InlineData(1, false, "Level 1 could not be loaded")] // its sheet is not in the catalog
    [InlineData(77, false, "level 77 does not exist: the game has levels 1–76")] // no sheet at all
    public void LoadsTheLevelReportsAndEndsTheApp(int level, bool loads, string logged)
    {
        using var folder = new ContentFolder(new SheetFixture());
        using var game = new LoadingGame(g => ContentService.FromFolder(g, folder.Path));
        // A failing level logs two errors, the refusal and then the final line, so both are
        // announced before the boot starts.
        if (!loads) game.Host.ExpectLoggedError(" refused: ").ExpectLoggedError(logged);
        var boot = DevLevelBoot.Run(game.Game, level);
        game.RunUntilReal(() => game.Game.Platform.QuitRequested);
        Assert.Equal(loads, boot.Outcome);
        Assert.True(game.Game.Log.Contains(loads ? LogLevel.Information : LogLevel.Error, logged),
            string.Join("\n", game.Game.Log.Entries.Select(e => e.Message)));
        // Level 1 fails on its content yet still sets the static level; 77 leaves it at 0.
        Assert.Equal(level <= 76 ? level : 0, GameManager.Level); // a level that does not exist is never started
    }
}
