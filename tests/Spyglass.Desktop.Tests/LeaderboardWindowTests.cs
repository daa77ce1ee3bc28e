/*
 * Opens the game straight on the leaderboard and walks through it, each click waiting for a
 * condition on the UI tree, with closing last because it takes the scene away.
 */
namespace Spyglass.Desktop.Tests;

/// <summary>The leaderboard screen in a real window, clicked through its tree like a player.</summary>
public sealed class LeaderboardWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void Without_a_server_the_board_says_unavailable_and_the_close_button_closes_it()
    {
        using var w = GameWindow.Start("--open Leaderboard");
        var tree = w.WaitFor(t => t.Has("RetryLeaderboard"));
        Assert.Contains("Leaderboard", tree.Scenes);
        Assert.Contains(tree.Elements, e => e.Text == "Leaderboard unavailable");

        w.Click("RetryLeaderboard", t => t.Has("RetryLeaderboard"));
        w.Click("LeftPage", t => t.Has("RightPage"));
        w.Click("CloseLeaderboard", t => !t.HasScene("Leaderboard"));
        // Exit code 0 shows the game also ended normally.
        Assert.Equal(0, w.Stop());
    }
}
