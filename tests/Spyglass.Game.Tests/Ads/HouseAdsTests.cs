/*
 * Runs the built-in house ads through the full game harness, from the ready check to the overlay,
 * the countdown and the reward. Time moves only when a test steps or advances the host, so
 * countdowns and cooldowns can be checked closely on both sides of their limits. Showing an ad
 * pauses the game, and the overlay appears in the following step. The tests cover a completed
 * view, a skipped one, taps blocked by the overlay, the availability settings and an ad inside a
 * round.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Platform.Ads;
using Spyglass.Testing;
using RewardType = Spyglass.Game.Ads.AdsManager.RewardType;

namespace Spyglass.Game.Tests.Ads;

public class HouseAdsTests
{
    /// <summary>
    /// Returns a booted game once the splash scene is gone and the fade is fully clear, so that the
    /// menu can be tapped. The caller owns the harness and disposes it.
    /// </summary>
    internal static GameHarness AtHomeMenu(HouseAdsOptions? options = null, Spyglass.Game.Platform.ISocialLogin? socialLogin = null)
    {
        var g = new GameHarness(houseAds: options, socialLogin: socialLogin).Boot();
        g.Host.RunUntil(() => !g.IsLoaded(SceneIndexes.SPLASH) && FadeManager.Instance!.Opacity == 0, 8, "home menu shown");
        return g;
    }

    private static AdsManager Ads => AdsManager.Instance!;
    /// <summary>
    /// False both when the canvas was never made and when it has been destroyed, because the
    /// pattern also rejects null.
    /// </summary>
    private static bool OverlayUp(GameHarness g) => g.Game.Scenes.Get(0)!.Find(HouseAdOverlayView.CanvasName) is { IsDestroyed: false };

    [Fact]
    public void AWholeView_PausesTheGame_PaysOnce_ThenCoolsDown()
    {
        using var g = AtHomeMenu();
        Assert.True(Ads.CheckRewardedAd()); // loaded during the splash
        // One below full, so the extra heart shows in the count.
        GameManager.Instance!.GameData.Hearts = 2;
        Ads.ShowRewardedAd(RewardType.Lives);
        g.Host.Step();
        Assert.True(OverlayUp(g));
        Assert.True(g.Game.IsPaused);
        Assert.Equal("Watch to the end: +1 heart", g.Host.Find("HouseAdCanvas/RewardLine/Text").GetComponent<Text>()!.Value);
        Assert.False(Ads.CheckRewardedAd());

        // The view lasts 15 s. Just before the end nothing is paid, and the fraction of a second
        // left is shown rounded up as 1; 0.2 s more passes the end and pays.
        g.Host.Advance(14.9f);
        Assert.Equal(2, GameManager.Instance.GameData.Hearts);
        Assert.Equal("1", g.Host.Find("HouseAdCanvas/Countdown/Seconds").GetComponent<Text>()!.Value);
        g.Host.Advance(0.2f);
        Assert.Equal(3, GameManager.Instance.GameData.Hearts);
        Assert.False(g.Game.IsPaused);
        g.Host.Step();
        Assert.False(OverlayUp(g));

        // Nothing is ready during the cooldown after a completed view; then the next one is.
        g.Host.Advance(59);
        Assert.False(Ads.CheckRewardedAd());
        // 59 + 1.2 = 60.2 s after the view, so readiness returns within this last stretch.
        g.Host.Advance(1.2f);
        Assert.True(Ads.CheckRewardedAd());
        Assert.Equal(3, GameManager.Instance.GameData.Hearts);
        Assert.All(g.HouseAds!.Requests, r => Assert.Equal("1", r.request.Extras["npa"]));
    }

    [Fact]
    public void CloseAsksFirst_EscKeepsWatching_AndClosingPaysNothing()
    {
        // The view is shorter than the 10 s spent in the question below, so a countdown that kept
        // running would have ended the ad and paid.
        using var g = AtHomeMenu(new HouseAdsOptions { ViewSeconds = 5 });
        var coins = GameManager.Instance!.GameData.Coins;
        Ads.ShowRewardedAd(RewardType.Coins);
        g.Host.Step();
        g.Host.Advance(1);
        g.Host.TapObject("HouseAdCanvas/AskToClose");
        Assert.True(g.Host.Find("HouseAdCanvas/CloseConfirm").ActiveSelf);
        var overlay = g.Host.Find("HouseAdCanvas").GetComponent<HouseAdOverlay>()!;
        var left = overlay.Remaining;
        g.Host.Advance(10); // the countdown waits while it asks
        // Exact equality is meant: the countdown stands still and does not merely slow down.
        Assert.Equal(left, overlay.Remaining);
        Assert.True(OverlayUp(g));

        PressKey(g, Key.Escape); // the back key answers "keep watching", never the costly choice
        Assert.False(g.Host.Find("HouseAdCanvas/CloseConfirm").ActiveSelf);
        PressKey(g, Key.Escape); // and asks again
        Assert.True(g.Host.Find("HouseAdCanvas/CloseConfirm").ActiveSelf);
        g.Host.TapObject("HouseAdCanvas/CloseConfirm/Panel/CloseAndLoseReward");
        g.Host.Step(2);
        Assert.False(OverlayUp(g));
        Assert.False(g.Game.IsPaused);
        Assert.Equal(coins, GameManager.Instance.GameData.Coins);
        // The coin screen belongs to a paid reward, so it must stay away as well.
        Assert.False(g.IsLoaded(SceneIndexes.COINREWARD));

        // No cooldown after a skipped view: the next ad is ready after the short load.
        g.Host.Advance(1.6f);
        Assert.True(Ads.CheckRewardedAd());
    }

    [Fact]
    public void TheBackdropTakesEveryTapWhileTheAdShows()
    {
        using var g = AtHomeMenu();
        Ads.ShowRewardedAd(RewardType.Time);
        g.Host.Step();
        // Aims at the play button's place under the overlay. If the tap got through, the map scene
        // would load within the steps that follow.
        g.Host.TapObject("MenuCanvas/PlayButton");
        g.Host.Step(2);
        Assert.False(g.Game.Scenes.IsLoaded(SceneController.MapSceneName));
    }

    [Theory]
    [InlineData(HouseAdsAvailability.Ready, true)]
    [InlineData(HouseAdsAvailability.None, false)]
    public void ReadyAndNoneForChecks(HouseAdsAvailability availability, bool ready)
    {
        // Ready offers an ad at once and again straight after a view; None makes the load fail,
        // which shows up as a log entry and no ad.
        using var g = AtHomeMenu(new HouseAdsOptions { Availability = availability, ViewSeconds = 1 });
        Assert.Equal(ready, Ads.CheckRewardedAd());
        if (!ready)
        {
            Assert.Contains(g.Host.Log.Entries, e => e.Message.Contains("failed to load"));
            return;
        }
        Ads.ShowRewardedAd(RewardType.Double);
        g.Host.Advance(1.1f);
        Assert.True(Ads.CheckRewardedAd()); // no cooldown when always ready
    }

    [Fact]
    public void AnAdInARound_StopsTheClockAndHoldsTheMusic_ThenTheTimeRewardReachesTheRound()
    {
        using var g = new Round.RoundGame(ads: new HouseAdsOptions { Availability = HouseAdsAvailability.Ready, ViewSeconds = 4 }).Play(1);
        var state = g.State;
        // The round's clock must be running first, or its standing still during the ad would prove
        // nothing.
        g.Host.RunUntil(() => state.GameStarted, 10, "the round's clock running");
        Assert.True(Ads.CheckRewardedAd());

        Ads.ShowRewardedAd(RewardType.Time);
        g.Host.Step();
        // Read after the step that brings up the ad, when the clock has already stopped, so later
        // readings can be compared exactly.
        var left = state.TimeLeft;
        g.Host.Advance(2);
        Assert.False(state.GameStarted);
        Assert.Equal(left, state.TimeLeft);
        Assert.True(Spyglass.Game.Audio.AudioManager.Instance!.backgroundSource.Mute);

        g.Host.Advance(2.2f); // the view ends: +30 s for the round
        Assert.False(g.Game.IsPaused);
        Assert.False(Spyglass.Game.Audio.AudioManager.Instance.backgroundSource.Mute);
        // The view takes 4 s and 2 + 2.2 = 4.2 s have passed, so the clock may have run for about
        // 0.2 s again. The result is therefore slightly under +30; the extra 0.01 allows for float
        // rounding.
        Assert.InRange(state.TimeLeft, left + 29, left + 30.01f);
    }

    /// <summary>
    /// Press and release each get their own step, so the game sees the key go up before the next
    /// press.
    /// </summary>
    private static void PressKey(GameHarness g, Key key)
    {
        g.Host.Input.KeyEvent(key, true);
        g.Host.Step();
        g.Host.Input.KeyEvent(key, false);
        g.Host.Step();
    }
}
