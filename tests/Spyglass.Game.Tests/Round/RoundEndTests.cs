/*
 * Exercises how a round ends: the win payout, the ad rewards, the next level, restart, the paid
 * continue, sharing and the timed Eagle Eye finish. Each test boots the game through RoundGame,
 * loads a level with Play, then ends the round by tapping or by setting state and calling the UI
 * directly. Results are read from the saved game data, the active panels and the loaded scenes.
 * The host clock moves only through calls such as Step, Advance and RunUntil, so a check has to
 * come after enough simulated time. The game is reached through static instances, so the class
 * joins the shared collection, which keeps its tests from running alongside others there.
 */
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.Round;

namespace Spyglass.Game.Tests.Round;

[Collection(GameStaticsCollection.Name)]
public class RoundEndTests
{
    /// <summary>
    /// Ends with a slash because tests append the button name to form the full object path.
    /// </summary>
    private const string Reward = "LevelCanvas/WinCanvas/RewardScreen/Card/";

    /// <summary>
    /// A quick win on level 1 gives 3 stars, hence a score of 3 and 15 coins, 5 per point. The
    /// second press and the late Double must neither pay again nor raise the stored score to a
    /// doubled one.
    /// </summary>
    [Fact]
    public void CollectPaysOnce_ASecondPressAndALateDoubleChangeNothing()
    {
        using var g = new RoundGame().Play(1);
        g.Win();
        g.Host.Advance(0.6f);
        // Read after the win but before Collect, so the difference of 15 is what the button itself
        // pays.
        var coins = g.Gm.GameData.Coins;
        g.Host.TapObject(Reward + "Collect");
        g.Host.Advance(0.3f);
        g.Host.TapObject(Reward + "Collect");
        g.Controller.AdRewarded(AdsManager.RewardType.Double); // an ad finished during the coin flight
        Assert.Equal(coins + 15, g.Gm.GameData.Coins);
        Assert.Equal(3, g.Gm.GameData.Levels[0].Score);
        Assert.Equal(1, g.Harness.Analytics.Events.Count(e => e == "design:WinGame: 1"));
        Assert.Contains("design:AddCoins: 15", g.Harness.Analytics.Events);
        Assert.False(g.Ui.doubleBTN!.Interactable);
    }

    /// <summary>
    /// Doubling acts on the score, not the stars: 2 stars become a score of 4, and 4 times 5 gives
    /// 20 coins. The record therefore keeps Stars at 2 next to Score 4.
    /// </summary>
    [Fact]
    public void TheDoubleRewardOnA2StarWin_ShowsX4AndX20_RecordsScore4AndPays20()
    {
        using var g = new RoundGame().Play(1);
        var last = g.FindAllButOne();
        // Set while one object is still missing, because the stars are settled from the time left
        // when the last object has been found.
        g.State.TimeLeft = 60; // 2 stars after the last flight
        g.TapObject(last);
        g.Host.Advance(1.1f);
        Assert.Equal(2, g.Controller.Stars);
        var coins = g.Gm.GameData.Coins;
        g.Controller.AdRewarded(AdsManager.RewardType.Double);
        Assert.Equal("x4", g.Controller.cupsReward!.Value);
        Assert.Equal("x20", g.Controller.coinsReward!.Value);
        Assert.Equal(coins + 20, g.Gm.GameData.Coins);
        Assert.Equal((1, 2, 4), (g.Gm.GameData.Levels[0].Number, g.Gm.GameData.Levels[0].Stars, g.Gm.GameData.Levels[0].Score));
        g.Host.Step(2);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.COINREWARD));
    }

    /// <summary>
    /// Elsewhere this same pair of calls restarts the clock of a lost round. After a win it must
    /// leave the round stopped and the reward screen up.
    /// </summary>
    [Fact]
    public void ATimeRewardAfterTheWin_IsIgnored()
    {
        using var g = new RoundGame().Play(1);
        g.Win();
        g.Controller.AdRewarded(AdsManager.RewardType.Time);
        g.Ui.AdRewarded(AdsManager.RewardType.Time);
        g.Host.Step(3);
        Assert.False(g.State.GameStarted);
        Assert.True(g.Active(g.Ui.rewardScreen));
    }

    /// <summary>
    /// After a Collect, the end of the coin flight brings up the collected panel. The same scene
    /// can be opened for other reasons, so its closing alone must not trigger that panel.
    /// </summary>
    [Fact]
    public void AnotherScreensCoinFlight_DoesNotOpenTheCollectedPanelOverARunningRound()
    {
        using var g = new RoundGame().Play(1);
        // The store's coin ad opens the coin-reward screen over the round.
        SceneController.Instance!.LoadExtraScene(SceneIndexes.COINREWARD);
        g.Host.Step(2);
        g.Host.RunUntil(() => !g.Harness.IsLoaded(SceneIndexes.COINREWARD), 4, "coin flight over");
        Assert.False(g.Active(g.Ui.WinCanvas));
        Assert.False(g.Active(g.Ui.collectedScreen));
    }

    [Fact]
    public void TheCoinRewardScreenCatchesEveryTap()
    {
        using var g = new RoundGame().Play(1);
        // Found before the coin-reward screen loads: the search raycasts for the art, and a screen
        // that catches every tap would leave it no bare spot, so it would throw.
        var art = g.BareArtPoint();
        SceneController.Instance!.LoadExtraScene(SceneIndexes.COINREWARD);
        g.Host.Step(2);
        var hints = g.Gm.GameData.Hints;
        g.Host.TapObject("LevelCanvas/HUD/Top/UseHint");
        g.Host.Tap(art);
        Assert.Equal(hints, g.Gm.GameData.Hints);
        // Level 1 starts at 150 s, so 140 allows for the frames stepped here while still noticing
        // a large time loss from the tap on the art.
        Assert.True(g.State.TimeLeft > 140);
    }

    /// <summary>
    /// A next of 0 stands for the chest round, the EAGLEEYE scene. Winning level 9 with 8 levels
    /// recorded leads there while the flag Bonus(10) is unset; with the flag set, or with 15 levels
    /// recorded, level 10 follows. Level 12 does not end in 9, so 13 simply comes next.
    /// </summary>
    [Theory]
    [InlineData(9, 8, false, 0)] // the chest round comes next, once
    [InlineData(9, 8, true, 10)] // after it was played, level 10
    [InlineData(9, 15, false, 10)] // a replay of level 9 far behind the frontier: no chest, even without its flag
    [InlineData(12, 11, false, 13)]
    public void NextLevel_TakesTheChestRuleAfterLevel10kPlus9(int won, int recorded, bool chestPlayed, int next)
    {
        // The callback runs after boot but before Play, so the flag and the recorded levels are in
        // place when the round loads.
        using var g = new RoundGame(prepare: game =>
        {
            if (chestPlayed) game.Prefs.SetInt(PrefKeys.Bonus(won + 1), 1);
            var levels = GameManager.Instance!.GameData.Levels;
            for (var n = 1; n <= recorded; n++) levels.Add(new LevelData(n, 3, 3));
        }).Play(won);
        g.Win();
        g.Host.TapObject(Reward + "Collect");
        g.Host.Step(2);
        g.Host.RunUntil(() => g.Active(g.Ui.collectedScreen), 4, "collected panel");
        g.Host.Advance(0.6f);
        g.Host.TapObject("LevelCanvas/WinCanvas/CollectedScreen/Card/NextLevel");
        if (next == 0)
        {
            g.Host.Advance(0.5f);
            Assert.True(g.Harness.IsLoaded(SceneIndexes.EAGLEEYE));
        }
        else
        {
            // Level content is read on a worker, so this waits in real time. Checking PlayedLevel
            // as well as the object count keeps the finished round, which may still be on screen,
            // from ending the wait.
            g.RunUntilReal(() => g.Game.FindObjectOfType<LevelController>() is { PlayedLevel: var p, Objects.ObjectsInGame.Count: > 0 } && p == next, 60);
            Assert.Equal(next, GameManager.Level);
        }
    }

    /// <summary>
    /// The failed load leaves GameManager.Level at 77 while level 76 is still on screen. Restart
    /// has to go by the level being shown, which brings the number back to 76 and its limit of 90
    /// s.
    /// </summary>
    [Fact]
    public void RestartAfterAFailedNext_PlaysTheLevelOnScreenAgain_WithItsListAndLimit()
    {
        using var g = new RoundGame(prepare: game => game.Prefs.SetInt(PrefKeys.MaxLevel, 76)).Play(76);
        g.Win();
        g.Host.ExpectLoggedError("refused");
        g.Ui.NextLevel(); // 77: there is no such level
        g.Host.Advance(3);
        Assert.Equal(77, GameManager.Level);
        g.Host.Advance(0.5f);
        g.Ui.RestartLevel();
        g.RunUntilReal(() => g.Game.FindObjectOfType<LevelController>() is { PlayedLevel: 76, Objects.ObjectsInGame.Count: > 0 }, 60);
        Assert.Equal(76, GameManager.Level);
        Assert.Equal(90, g.State.TimeLimit);
    }

    /// <summary>
    /// Continuing costs 40 coins: 10 are too few and open the store, while 100 become 60. The heart
    /// taken at the time-out, from 3 to 2, is returned by the purchase.
    /// </summary>
    [Fact]
    public void ContinueForCoins_60Seconds_TheHeartBack_TooFewCoinsOpenTheStoreAndTheLoseScreenStays()
    {
        using var g = new RoundGame().Play(1);
        g.TimeOut();
        Assert.Equal(2, g.Hearts);
        g.Gm.GameData.Coins = 10;
        g.Host.TapObject("LevelCanvas/LoseCanvas/LoseScreen/Card/UseCoins");
        g.Host.Step(2);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.STORE));
        Assert.True(g.Active(g.Ui.loseScreen));
        SceneController.Instance!.CloseExtraScene(SceneIndexes.STORE);
        g.Host.Advance(0.3f);

        g.Gm.GameData.Coins = 100;
        g.Host.TapObject("LevelCanvas/LoseCanvas/LoseScreen/Card/UseCoins");
        Assert.Equal(60, g.Gm.GameData.Coins);
        Assert.Equal(3, g.Hearts);
        Assert.True(g.State.GameStarted);
        Assert.False(g.State.IsGameEnded);
        Assert.False(g.Active(g.Ui.LoseCanvas));
    }

    [Fact]
    public void Share_CopiesTheTextAndLink_AndShowsTheToast()
    {
        using var g = new RoundGame().Play(1);
        g.Win();
        g.Host.TapObject(Reward + "Collect");
        g.Host.Step(2);
        g.Host.RunUntil(() => g.Active(g.Ui.collectedScreen), 4, "collected panel");
        g.Host.Advance(0.6f);
        g.Host.TapObject("LevelCanvas/WinCanvas/CollectedScreen/Share");
        // Compares the whole list, so a second share from one tap would fail too.
        Assert.Equal(["Only 5% can find the hidden objects! " + g.Ui.shareLink], g.Harness.Share.Shared);
        g.Host.Advance(0.3f);
        Assert.True(g.Ui.shareToast!.IsShowing);
        // By now 2.8 s have passed since the tap, and the toast must have hidden itself.
        g.Host.Advance(2.5f);
        Assert.False(g.Ui.shareToast.IsShowing);
    }

    /// <summary>
    /// Ten completed stages give a bonus of 50, and the time bonus granted with 12 s left lifts it
    /// to 60. The twentyfold reward makes that 60 × 20 = 1200 coins, and collecting also adds one
    /// hint.
    /// </summary>
    [Fact]
    public void TheEagleEyeEnd_TimeBonusCollectAndTwentyfold()
    {
        using var g = new RoundGame().Play(1);
        var ui = g.Ui;
        ui.IsEagleEye = true;
        ui.StagesCompleted = () => 10;
        g.State.GameStarted = false;
        // No frame is stepped between here and Collect, so the time bonus sees exactly 12 s.
        g.State.TimeLeft = 12;
        ui.LoseScreen();
        Assert.Equal(50, ui.bonusScore);
        Assert.True(ui.EagleEyeTimeBonus());
        Assert.Equal(60, ui.bonusScore);
        var coins = g.Gm.GameData.Coins;
        var hints = g.Gm.GameData.Hints;
        ui.AdRewarded(AdsManager.RewardType.Extra20);
        ui.Collect();
        Assert.Equal(coins + 1200, g.Gm.GameData.Coins);
        Assert.Equal(hints + 1, g.Gm.GameData.Hints);
        g.Host.Step(2);
        g.Host.RunUntil(() => !g.Harness.IsLoaded(SceneIndexes.COINREWARD), 4, "coin flight over");
        g.Host.Advance(0.5f);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.MAIN_MENU));

        // Uses the ui reference taken at the start, since the main menu has been loaded by now and
        // a fresh lookup might not find it.
        g.State.TimeLeft = 9;
        Assert.False(ui.EagleEyeTimeBonus());
    }
}
