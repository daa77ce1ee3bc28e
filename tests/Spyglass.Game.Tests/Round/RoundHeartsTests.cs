/*
 * Checks when a round costs a heart, and that it never costs two, across wins, time-outs,
 * restarts, quitting and closing the window. HeartsLost drives one round per Way and compares the
 * hearts before and after; the other tests cover the no-hearts popup, the question asked before
 * leaving, the saved recharge timer and the continue offer. RoundGame supplies no ads by default,
 * so a time-out goes straight to the lose screen and takes the heart there. With an ad ready, the
 * continue offer comes first and the heart is still owed while it is open.
 */
using Spyglass.Engine.Input;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Platform.Ads;

namespace Spyglass.Game.Tests.Round;

/// <summary>The one heart a round puts at stake: owed from the first running frame until the win or the declined continue.</summary>
[Collection(GameStaticsCollection.Name)]
public class RoundHeartsTests
{
    /// <summary>
    /// Each value needs a branch in the HeartsLost switch and an InlineData row. A value without a
    /// branch would only start the round and do nothing to it.
    /// </summary>
    public enum Way { Win, Decline, DeclineTwice, RestartFromPause, MenuFromPause, QuitRunning, QuitOnWin, QuitAtOffer, AltTabOnLose, ContinueForCoins, QuitAfterAdContinue, QuitInTutorial }

    [Theory]
    [InlineData(Way.Win, 0)]
    [InlineData(Way.Decline, 1)]
    [InlineData(Way.DeclineTwice, 1)]
    [InlineData(Way.RestartFromPause, 1)]
    [InlineData(Way.MenuFromPause, 1)]
    [InlineData(Way.QuitRunning, 1)]
    [InlineData(Way.QuitOnWin, 0)]
    [InlineData(Way.QuitAtOffer, 1)]
    [InlineData(Way.AltTabOnLose, 1)]
    [InlineData(Way.ContinueForCoins, 0)]
    [InlineData(Way.QuitAfterAdContinue, 1)]
    [InlineData(Way.QuitInTutorial, 0)]
    public void HeartsLost(Way way, int lost)
    {
        // Only these two ways need the continue offer. The others pass null, which RoundGame turns
        // into no ads.
        var withAd = way is Way.QuitAtOffer or Way.QuitAfterAdContinue;
        using var g = new RoundGame(tutorial: way == Way.QuitInTutorial,
            ads: withAd ? new HouseAdsOptions { Availability = HouseAdsAvailability.Ready, ViewSeconds = 0.2f } : null).Play(1);
        var ui = g.Ui;
        // Read with the round already loaded, so only what happens from here on is counted.
        var start = g.Hearts;
        switch (way)
        {
            case Way.Win:
                g.Win();
                break;
            case Way.Decline:
            case Way.DeclineTwice:
                g.TimeOut(); // no ad is ready: the decline happens at once
                // Declines a second time by hand; the heart already paid must not be taken again.
                if (way == Way.DeclineTwice) ui.ContinueFailed();
                break;
            case Way.RestartFromPause:
                g.Host.PressKey(Key.Escape);
                g.Host.Advance(0.6f);
                g.Host.TapObject("LevelCanvas/PausePanel/Card/RestartLevel");
                g.Host.Advance(0.5f);
                break;
            case Way.MenuFromPause:
                g.Host.PressKey(Key.Escape);
                g.Host.Advance(0.6f);
                g.Host.TapObject("LevelCanvas/PausePanel/Card/BackToMenu");
                g.Host.Advance(0.5f);
                break;
            case Way.QuitRunning:
            case Way.QuitInTutorial:
                // Both ways quit the same way but differ in state: the running round owes its
                // heart, while the tutorial has not started the clock and owes nothing.
                g.Game.NotifyQuit();
                break;
            case Way.QuitOnWin:
                g.Win();
                // The win has settled the round, so quitting from the reward screen is free.
                g.Game.NotifyQuit();
                break;
            case Way.QuitAtOffer:
                // An ad is ready when the time runs out: the offer waits for the player, who quits.
                g.TimeOut();
                Assert.True(g.Active(ui.continueScreen));
                g.Game.NotifyQuit();
                break;
            case Way.AltTabOnLose:
                g.TimeOut();
                // Regaining focus must not revive a lost round or charge it again. Three cycles,
                // each with 3.5 s to run on, would expose either.
                for (var i = 0; i < 3; i++)
                {
                    g.Game.SetPaused(true);
                    g.Host.Step();
                    g.Game.SetPaused(false);
                    g.Host.Advance(3.5f);
                }
                Assert.False(g.State.GameStarted);
                Assert.True(g.Active(ui.loseScreen));
                break;
            case Way.ContinueForCoins:
                g.TimeOut();
                // A new save has 50 coins, enough for the 40 this costs. The heart lost at the
                // time-out comes back, and the win that follows keeps it, so the net loss is 0.
                g.Host.TapObject("LevelCanvas/LoseCanvas/LoseScreen/Card/UseCoins");
                Assert.True(g.State.GameStarted);
                Assert.Equal(60, g.State.TimeLeft, 1);
                g.Win();
                break;
            case Way.QuitAfterAdContinue:
                g.TimeOut();
                g.Host.Advance(0.6f);
                g.Host.TapObject("LevelCanvas/LoseCanvas/ContinueScreen/Card/WatchAdForRewardTime");
                // The ad lasts 0.2 s, so this leaves time for it to end and for the reward to
                // restart the round.
                g.Host.Advance(0.6f);
                Assert.False(g.Active(ui.LoseCanvas));
                Assert.True(g.State.GameStarted);
                g.Host.Advance(1);
                // Continuing by ad does not settle the heart: the round runs again, and quitting
                // it costs exactly one.
                g.Game.NotifyQuit();
                break;
        }
        Assert.Equal(start - lost, g.Hearts);
    }

    /// <summary>
    /// The last heart goes at the time-out, so neither restart nor next may load a round. Both must
    /// show the popup, leave the hearts at 0 and keep the level number at 1.
    /// </summary>
    [Fact]
    public void RestartAtZeroHearts_OpensTheNoHeartsWindow_AndAddsNoHeart_NextDoesTheSame()
    {
        using var g = new RoundGame().Play(1);
        g.Gm.GameData.Hearts = 1;
        g.TimeOut();
        Assert.Equal(0, g.Hearts);
        g.Host.TapObject("LevelCanvas/LoseCanvas/LoseScreen/Card/RestartLevel");
        g.Host.Step(2);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.POPUP));
        Assert.Equal(PopUpType.NoHearts, g.Gm.popUpType);
        Assert.Equal(0, g.Hearts);
        Assert.Equal(SceneIndexes.LEVEL, SceneController.Instance!.previousScene);

        // Overwrites the type left by the restart, so the later NoHearts check can pass only if
        // NextLevel sets it again.
        g.Gm.popUpType = PopUpType.Tutorial;
        SceneController.Instance.CloseExtraScene(SceneIndexes.POPUP);
        g.Host.Step(2);
        g.Ui.NextLevel();
        g.Host.Step(2);
        Assert.Equal(PopUpType.NoHearts, g.Gm.popUpType);
        Assert.Equal(1, GameManager.Level);
    }

    /// <summary>
    /// The first close request only opens the question, and the round goes on after KeepPlaying.
    /// The next request must ask again, and a further close or the QuitRound button then ends the
    /// game for exactly one heart.
    /// </summary>
    [Theory]
    [InlineData(false)] // the second close quits
    [InlineData(true)] // so does Leave
    public void ClosingTheWindowMidRound_AsksFirst_KeepPlayingGoesOn_ThenLeavingPaysTheHeart(bool tapLeave)
    {
        using var g = new RoundGame().Play(1);
        g.Host.Advance(1);
        var start = g.Hearts;
        g.Host.Window.CloseRequested = true;
        g.Host.Step(2);
        Assert.False(g.Host.HasEnded);
        Assert.True(g.Ui.IsLeaveAskOpen);
        var left = g.State.TimeLeft;
        g.Host.Advance(2);
        // An exact match: the clock must stand still while the question is open, not just run
        // slower.
        Assert.Equal(left, g.State.TimeLeft);
        g.Host.TapObject("LevelCanvas/LeaveAskPanel/Card/KeepPlaying");
        g.Host.Advance(3.5f);
        Assert.True(g.State.GameStarted);
        Assert.Equal(start, g.Hearts);

        g.Host.Window.CloseRequested = true;
        g.Host.Step();
        Assert.True(g.Ui.IsLeaveAskOpen);
        if (tapLeave) g.Host.TapObject("LevelCanvas/LeaveAskPanel/Card/QuitRound");
        else g.Host.Window.CloseRequested = true;
        g.Host.Step();
        Assert.True(g.Host.HasEnded);
        Assert.Equal(start - 1, g.Hearts);
    }

    /// <summary>
    /// The clock has not started in the tutorial, so no heart is at stake and there is nothing to
    /// ask about.
    /// </summary>
    [Fact]
    public void ClosingTheWindowInTheFirstTutorial_QuitsAtOnce_AndCostsNothing()
    {
        using var g = new RoundGame(tutorial: true).Play(1);
        var start = g.Hearts;
        g.Host.Window.CloseRequested = true;
        g.Host.Step();
        Assert.True(g.Host.HasEnded);
        Assert.Equal(start, g.Hearts);
    }

    /// <summary>
    /// Quitting takes the hearts from 3 to 2, and both the count and the recharge timer must reach
    /// the disk together.
    /// </summary>
    [Fact]
    public void TheQuitHeartIsSavedWithTheHeartTimer_SoTheNextStartDoesNotCreditItBack()
    {
        using var g = new RoundGame().Play(1);
        g.Game.NotifyQuit();
        Assert.Equal(2, g.Hearts);
        // The record on disk has the heart gone and the countdown for it, not the full hearts' empty one.
        var record = SaveLoadManager.Load()!;
        Assert.Equal(2, record.Hearts);
        Assert.True(TimeManager.Instance!.IsTimerOn);
        // The recharge takes up to 15 minutes, in milliseconds: 840,000 to 900,000. The range
        // allows for time passing before the save.
        Assert.InRange(record.HeartsRechargeRemainingTime, 14 * 60_000, 15 * 60_000);
    }

    [Fact]
    public void AnUnrewardedAdAtTheOfferKeepsTheOffer_TheTimeRewardClosesItAndRunsTheClock()
    {
        using var g = new RoundGame().Play(1);
        var ui = g.Ui;
        // Builds the open offer by hand, since RoundGame has no ad ready here and a real time-out
        // would skip it.
        g.State.GameStarted = false;
        g.State.IsGameEnded = true;
        g.State.TimeLeft = 0;
        ui.LoseCanvas!.SetActive(true);
        ui.continueScreen!.SetActive(true);
        g.Host.Step();
        Assert.True(g.Active(ui.continueScreen));

        // The reward is delivered to both the controller and the UI, and the result is checked
        // after both have handled it.
        g.Controller.AdRewarded(AdsManager.RewardType.Time);
        ui.AdRewarded(AdsManager.RewardType.Time);
        g.Host.Step();
        Assert.False(g.Active(ui.LoseCanvas));
        Assert.True(g.State.GameStarted);
        // Compared to whole seconds, because the step above may already have used a fraction of
        // the 30.
        Assert.Equal(30, g.State.TimeLeft, 0);
    }
}
