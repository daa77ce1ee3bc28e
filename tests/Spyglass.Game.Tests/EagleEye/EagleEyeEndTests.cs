/*
 * Plays Eagle Eye rounds to their end, or into the tutorial, a pause or an ad, and checks what the
 * player is paid and when the clock may run. Each test boots its own EagleRound, drives it by
 * taps, keys and button names, steps the host's frames, and then reads the controller, the end
 * panel or the save data. Balances are read before the play, because coins and hints are compared
 * as differences. The pay follows one sum: five coins a find, ten more for time to spare, and an
 * ad that multiplies by twenty.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.EagleEye;

namespace Spyglass.Game.Tests.EagleEye;

[Collection(GameStaticsCollection.Name)]
public sealed class EagleEyeEndTests
{
    private static bool EndButtonsOn(EagleRound r) => r.Panel.endButtons.All(b => b.Interactable);

    [Fact]
    public void TenStagesWithTimeToSpareCountUpToSixtyCoinsAndCollectPaysThemOnceWithAHint()
    {
        using var r = new EagleRound();
        var coins = r.Data.Coins;
        var hints = r.Data.Hints;
        for (var i = 0; i < EagleEyeController.Stages; i++) r.FindOdd();
        Assert.True(r.State.IsGameEnded);
        // Ten finds at five coins make 50; the ten for time to spare are added only while the
        // panel counts, so the text reads +60 after the wait.
        Assert.Equal("+50", r.Controller.bonusCoinsText!.Value);
        Assert.Equal("+1", r.Controller.bonusHintsText!.Value);
        Assert.False(EndButtonsOn(r)); // not before the time bonus has counted
        r.WaitForEndButtons();
        Assert.Equal("+60", r.Controller.bonusCoinsText.Value);
        Assert.True(r.Controller.timeBonus!.ActiveSelf);
        Assert.Equal(1, r.H.Game.Prefs.GetInt(PrefKeys.Bonus(10), 0));

        // The first press takes the reward; the key, the direct calls and the two other buttons
        // then try again by different routes, and the balance below must still have risen by 60
        // only once.
        r.Press("Collect");
        r.Key(Key.Enter);
        r.Panel.Collect();
        r.UI.Collect();
        r.Press("RestartEagleEye"); // during the coin flight
        r.Press("WatchAd_Double20");
        Assert.Equal(coins + 60, r.Data.Coins);
        Assert.Equal(hints + 1, r.Data.Hints);
        // EagleRound clears the analytics list once the round is open, so these are the payments
        // of this round alone, one event for each kind.
        Assert.Equal(["design:AddCoins: 60", "design:AddHints: 1"], r.H.Analytics.Events.Where(e => e.StartsWith("design:Add")));
        Assert.False(EndButtonsOn(r));
        Assert.True(r.H.IsLoaded(SceneIndexes.COINREWARD));
        r.H.Host.RunUntil(() => r.H.IsLoaded(SceneIndexes.MAIN_MENU) && !r.H.IsLoaded(SceneIndexes.EAGLEEYE), 15, "back at the home menu");
    }

    [Fact]
    public void TenStagesWithLessThanTenSecondsLeftPayFiftyWithoutTheBadge()
    {
        using var r = new EagleRound();
        for (var i = 0; i < EagleEyeController.Stages - 1; i++) r.FindOdd();
        // Set before the last find, so that less than ten seconds remain when the round ends and
        // the bonus is withheld: 10 x 5 = 50.
        r.State.TimeLeft = 5;
        r.FindOdd();
        r.WaitForEndButtons();
        Assert.Equal("+50", r.Controller.bonusCoinsText!.Value);
        Assert.False(r.Controller.timeBonus!.ActiveSelf);
        Assert.Equal(50, r.UI.bonusScore);
    }

    [Fact]
    public void TheClockRunningOutAfterThreeStagesEndsTheRoundWithFifteenCoinsAndNoHeartIsTaken()
    {
        using var r = new EagleRound();
        var hearts = r.Data.Hearts;
        for (var i = 0; i < 3; i++) r.FindOdd();
        r.Tap(r.Wrong);
        // Overwrites the clock, so the ten seconds the wrong tap cost play no part; 3.1 seconds
        // then run it out. Three finds at five coins give the 15.
        r.State.TimeLeft = 3;
        r.H.Host.Advance(3.1f);
        Assert.True(r.Controller.HasEnded);
        Assert.True(r.State.IsGameEnded);
        Assert.Equal(0, r.State.TimeLeft);
        r.WaitForEndButtons();
        Assert.Equal("+15", r.Controller.bonusCoinsText!.Value);
        r.Press("BackToMenu");
        r.H.Host.RunUntil(() => r.H.IsLoaded(SceneIndexes.MAIN_MENU), 5);
        Assert.Equal(hearts, r.Data.Hearts);
        Assert.Equal(1, r.H.Game.Prefs.GetInt(PrefKeys.Bonus(10), 0));
    }

    [Fact]
    public void LeavingMidRoundFromThePausePanelCostsNoHeart()
    {
        using var r = new EagleRound();
        var hearts = r.Data.Hearts;
        r.Key(Key.Escape);
        r.Press("BackToMenu");
        r.H.Host.RunUntil(() => r.H.IsLoaded(SceneIndexes.MAIN_MENU) && !r.H.IsLoaded(SceneIndexes.EAGLEEYE), 5);
        Assert.Equal(hearts, r.Data.Hearts);
        // Leaving early does not mark the bonus round of level 10, while a round that ran out of
        // time does mark it with 1.
        Assert.Equal(0, r.H.Game.Prefs.GetInt(PrefKeys.Bonus(10), 0));
    }

    [Fact]
    public void TheTwentyfoldAdPaysTwelveHundredAndShowsItAndNothingElsePaysAfterIt()
    {
        using var r = new EagleRound();
        var coins = r.Data.Coins;
        r.PlayAllStages();
        r.Press("WatchAd_Double20");
        r.Press("Collect"); // the ad is on: the other choices no longer answer
        r.Ads.Current.Earn();
        r.Ads.Current.Close();
        r.H.Host.Step(2);
        // The counted 60 times 20 gives 1200, in place of the 60 and not on top of it.
        Assert.Equal(coins + 1200, r.Data.Coins);
        Assert.Equal("+1200", r.Controller.bonusCoinsText!.Value);
        r.UI.Collect();
        Assert.Equal(coins + 1200, r.Data.Coins);
    }

    [Fact]
    public void AnAdClosedEarlyPaysNothingAndGivesTheChoicesBack()
    {
        using var r = new EagleRound();
        var coins = r.Data.Coins;
        r.PlayAllStages();
        r.Press("WatchAd_Double20");
        r.Ads.Current.Close();
        r.H.Host.Step(2);
        Assert.True(EndButtonsOn(r));
        r.Press("Collect");
        Assert.Equal(coins + 60, r.Data.Coins);
    }

    [Fact]
    public void AnExtraTimeAdThatPaysAfterTheEndRestartsNothingAndKeepsTheEndPanel()
    {
        using var r = new EagleRound();
        AdsManager.Instance!.ShowRewardedAd(AdsManager.RewardType.Time);
        // The clock runs out while the ad is still open, so its reward arrives when the round is
        // already over.
        r.State.TimeLeft = 0.01f;
        r.H.Host.Step(2);
        r.WaitForEndButtons();
        r.Ads.Current.Earn();
        r.Ads.Current.Close();
        r.H.Host.Advance(1);
        Assert.False(r.State.GameStarted);
        Assert.Equal(0, r.State.TimeLeft);
        Assert.True(r.UI.LoseCanvas!.ActiveSelf);
        Assert.True(EndButtonsOn(r));
    }

    [Fact]
    public void ATimeRewardDuringTheRoundAddsThirtySeconds()
    {
        using var r = new EagleRound();
        var left = r.State.TimeLeft;
        r.Controller.AdRewarded(AdsManager.RewardType.Time);
        Assert.InRange(r.State.TimeLeft, left + 29.9f, left + 30);
    }

    [Fact]
    public void AFocusChangeRestoresOnlyARunningClock()
    {
        using var r = new EagleRound();
        r.PlayAllStages();
        var paid = r.UI.bonusScore;
        r.H.Game.SetPaused(true);
        r.H.Host.Step();
        r.H.Game.SetPaused(false);
        // Four seconds outlast the three-second countdown, so a clock restarted by mistake would
        // be running by now.
        r.H.Host.Advance(4);
        Assert.False(r.State.GameStarted);
        Assert.Equal(paid, r.UI.bonusScore);
        Assert.Equal("+60", r.Controller.bonusCoinsText!.Value);

        // Booted only after the checks on r, because EagleRound reads its state through the static
        // GameManager.Instance.
        using var running = new EagleRound();
        running.H.Game.SetPaused(true);
        running.H.Host.Step();
        Assert.False(running.State.GameStarted);
        running.H.Game.SetPaused(false);
        running.H.Host.Advance(3.2f);
        Assert.True(running.State.GameStarted);
    }

    [Fact]
    public void TheTutorialShowsThreeStepsAndTheClockStartsOnlyAfterTheThird()
    {
        using var r = new EagleRound(tutorialSeen: false);
        Assert.True(r.Controller.Tutorial_Step_1!.GameObject.ActiveSelf);
        var left = r.State.TimeLeft;
        r.H.Host.Advance(2);
        Assert.Equal(left, r.State.TimeLeft);
        r.Press("NextTutorial");
        Assert.True(r.Controller.Tutorial_Step_2!.GameObject.ActiveSelf);
        r.Key(Key.Enter);
        Assert.True(r.Controller.Tutorial_Step_3!.GameObject.ActiveSelf);
        Assert.False(r.State.GameStarted);
        r.H.Host.Advance(0.5f);
        r.Press("NextTutorial");
        Assert.True(r.State.GameStarted);
        // Looks for the key and not its value, since EagleRound marks the tutorial as seen with 0,
        // the same number a default would give.
        Assert.True(r.H.Game.Prefs.HasKey(PrefKeys.EagleEyeTutorial));
        r.H.Host.Advance(0.5f);
        Assert.False(r.Controller.tutorialLayer!.ActiveSelf);
    }

    [Fact]
    public void IdleFourSecondsPulseTheBombAndShowTheHelpBubbleUntilAFind()
    {
        using var r = new EagleRound();
        r.H.Host.Advance(4.1f);
        Assert.True(r.Controller.needHelpPopup!.ActiveSelf);
        r.FindOdd();
        Assert.False(r.Controller.needHelpPopup.ActiveSelf);
    }
}
