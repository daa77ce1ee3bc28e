/*
 * Scans the UI tree of a booted game twice, under the splash and after it, to check that the play
 * button is listed both times but counts as hit only when nothing covers it. DescribeComponents is
 * called once, before the first scan.
 */
using Spyglass.Engine.Automation;
using Spyglass.Game.Core;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Scenes;

[Collection(GameStaticsCollection.Name)]
public class UiTreeGameTests
{
    [Fact]
    public void The_home_menus_play_button_is_reached_only_once_the_splash_and_the_fade_have_gone()
    {
        using var g = new GameHarness().Boot();
        GameUiTree.DescribeComponents(g.Game);
        g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU), 2, "the home menu");
        g.Host.Step(30);
        // Single also fails if two elements share this path.
        var play = UiTreeScanner.Scan(g.Game).Single(e => e.Path == "MenuCanvas/PlayButton");
        Assert.Equal(("button", "Play", true), (play.Kind, play.Text, play.Interactable));
        Assert.False(play.Hit); // the splash lies over the menu

        g.Host.RunUntil(() => !g.IsLoaded(SceneIndexes.SPLASH), 6, "the splash gone");
        g.Host.Step();
        var tree = UiTreeScanner.Scan(g.Game);
        Assert.True(tree.Single(e => e.Path == "MenuCanvas/PlayButton").Hit);
        Assert.DoesNotContain(tree, e => e.Scene == "00_Start"); // the cleared fade layer shows nothing
        // The 50 coins of a new game.
        Assert.Equal("50", tree.Single(e => e.Path == "MenuCanvas/Coins/Count").Text);
    }
}
