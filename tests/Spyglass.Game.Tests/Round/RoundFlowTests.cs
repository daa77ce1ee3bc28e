/*
 * Plays a new player's whole first session in one test: the four tutorial steps, the round, the
 * win, the coin payout and the move to level 2. Every stage starts from the state the previous one
 * left, so the order matters and an early failure hides the later checks. Input goes through the
 * host as taps, a drag and a pinch, which also tests that the right object receives it.
 */
using Spyglass.Game.Core;
using Spyglass.Game.Round;

namespace Spyglass.Game.Tests.Round;

[Collection(GameStaticsCollection.Name)]
public class RoundFlowTests
{
    [Fact]
    public void Level1OnAFreshSave_TutorialEveryFindTheWinCollectTheCoinFlightAndNext()
    {
        // With tutorial set, RoundGame also leaves the scroll and zoom tutorial flags unset.
        using var g = new RoundGame(tutorial: true).Play(1);
        var host = g.Host;
        var c = g.Controller;

        // The first round ever: step 1 of the tutorial, the clock standing at the full limit.
        Assert.True(g.Active(c.Tutorial_Step_1!.GameObject));
        Assert.False(g.State.GameStarted);
        Assert.Equal(150, g.State.TimeLeft);
        Assert.Equal("2:30", g.Ui.TimeText!.Value);
        Assert.Equal("6/6", g.Ui.ObjectsCounterText!.Value);

        // A tap on the art during the tutorial hits the blocker: no find, no penalty.
        host.Tap(g.BareArtPoint());
        Assert.Equal(150, g.State.TimeLeft);

        host.TapObject("LevelCanvas/Tutorial_Step_1/Card/NextTutorial");
        host.Advance(0.4f);
        Assert.True(g.Active(c.Tutorial_Step_2!.GameObject));
        Assert.False(g.Active(c.Tutorial_Step_1.GameObject));

        // Step 2 ends with a finished drag of the art.
        var p = g.BareArtPoint();
        host.Drag(p, p + new System.Numerics.Vector2(120, 0));
        host.Advance(0.4f);
        Assert.True(g.Active(c.Tutorial_Step_3!.GameObject));

        // Step 3 ends with a pinch.
        host.Pinch(g.Host.ScreenCenterOf(g.Ui.ContentParent!), 100, 260);
        host.Step();
        host.Advance(0.4f);
        Assert.True(g.Active(c.Tutorial_Step_4!.GameObject));
        // Even at the last step the round has not begun; only the button on step 4 starts it.
        Assert.False(g.State.GameStarted);

        host.TapObject("LevelCanvas/Tutorial_Step_4/Card/NextTutorial");
        host.Step(2);
        Assert.True(g.State.GameStarted);
        // The fallback is 1, so this passes only if the game really stored 0.
        Assert.Equal(0, g.Game.Prefs.GetInt(PrefKeys.FirstTimeTutorial, 1));
        host.Advance(0.5f);

        g.FindAll();
        host.Advance(1.2f);
        Assert.True(c.HasWon);
        Assert.True(g.Active(g.Ui.rewardScreen));
        Assert.Equal("x3", c.cupsReward!.Value);
        Assert.Equal("x15", c.coinsReward!.Value);
        Assert.Equal("s3", g.Ui.StarAnimation!.CurrentAnimation);

        host.Advance(1);
        host.TapObject("LevelCanvas/WinCanvas/RewardScreen/Card/Collect");
        // A fresh save holds 50 coins, and a 3-star win adds 15.
        Assert.Equal(65, g.Gm.GameData.Coins);
        Assert.Single(g.Gm.GameData.Levels);
        host.Step(2);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.COINREWARD));
        g.Host.RunUntil(() => !g.Harness.IsLoaded(SceneIndexes.COINREWARD), 4, "coin flight over");
        Assert.True(g.Active(g.Ui.collectedScreen));
        Assert.False(g.Active(g.Ui.rewardScreen));

        host.Advance(0.5f);
        host.TapObject("LevelCanvas/WinCanvas/CollectedScreen/Card/NextLevel");
        // The level number can change before the new round is ready, so the wait also needs a
        // controller playing level 2 with its objects loaded.
        g.RunUntilReal(() => GameManager.Level == 2 && g.Game.FindObjectOfType<LevelController>() is { PlayedLevel: 2, Objects.ObjectsInGame.Count: > 0 }, 60);
        Assert.True(g.State.GameStarted);
    }
}
