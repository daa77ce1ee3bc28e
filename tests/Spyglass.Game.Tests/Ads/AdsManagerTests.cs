/*
 * Exercises the rewarded-ad flow of AdsManager against a fake ad network that the tests drive by
 * hand. A view goes through show, earned and close, and the reward is paid in a later host step,
 * so tests step the host before they look at hearts, coins or events. Closing an ad also creates
 * the next one, which makes Current a moving target: tests that report on an older ad keep their
 * own reference. The remaining tests cover consent in the ad requests and the waits between failed
 * loads.
 */
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Testing;
using RewardType = Spyglass.Game.Ads.AdsManager.RewardType;

namespace Spyglass.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Boots the game and leaves it with the given hearts, where 3 is full. The heart count is
    /// written directly, so the full flag is set to agree with it, and the boot's analytics events
    /// are cleared so that tests see only their own.
    /// </summary>
    private static CoreGameHarness Booted(int hearts = 3)
    {
        var h = new CoreGameHarness().Boot();
        h.Host.Step(3);
        if (hearts != 3) h.Data.Hearts = hearts;
        h.GameState.IsMaxHearts = hearts == 3;
        h.Analytics.Events.Clear();
        return h;
    }

    private static AdsManager Ads => AdsManager.Instance!;

    /// <summary>One whole view: show, earn (or not), close, then the late step.</summary>
    private static void Watch(CoreGameHarness h, RewardType type, bool earn = true)
    {
        Assert.True(Ads.CheckRewardedAd());
        Ads.ShowRewardedAd(type);
        if (earn) h.Ads.Current.Earn();
        h.Ads.Current.Close();
        h.Host.Step();
    }

    /// <summary>
    /// The cases are 2 + 1 = 3, which sets the full flag, 3 + 1 held at 3, and 0 + 1 = 1, which
    /// leaves the flag false.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, true)] // already full: clamped
    [InlineData(0, 1, false)]
    public void ALivesRewardAddsOneHeart(int before, int after, bool full)
    {
        using var h = Booted(before);
        Watch(h, RewardType.Lives);
        Assert.Equal(after, h.Data.Hearts);
        Assert.Equal(full, h.GameState.IsMaxHearts);
        Assert.Contains("design:AddHearts: 1", h.Analytics.Events);
    }

    [Fact]
    public void ACoinsRewardOpensTheCoinRewardScreenThenAddsTen()
    {
        using var h = Booted();
        var screenOpenAtPayment = false;
        // Samples the screen's state at the moment of payment, because checking after the view
        // could not tell which came first.
        GameManager.OnUpdateCoins += () => screenOpenAtPayment = SceneController.Instance!.IsOpen(SceneIndexes.COINREWARD);
        Watch(h, RewardType.Coins);
        // The 50 coins at the start plus 10.
        Assert.Equal(60, h.Data.Coins);
        Assert.True(screenOpenAtPayment);
        Assert.Contains("design:AddCoins: 10", h.Analytics.Events);
        // The screen already counts as open at payment, but its scene is expected to be loaded
        // only after one more step.
        h.Host.Step();
        Assert.True(h.Game.Scenes.IsLoaded((int)SceneIndexes.COINREWARD));
    }

    [Theory]
    [InlineData(RewardType.Time)]
    [InlineData(RewardType.Double)]
    [InlineData(RewardType.Extra20)]
    public void RoundRewardsGoOutThroughTheEvent_AndNobodyListeningIsFine(RewardType type)
    {
        using var h = Booted();
        Watch(h, type); // no subscriber: dropped
        // Subscribes after the first view, so a single entry at the end shows that the earlier
        // reward was dropped and not kept for a later listener.
        var got = new List<RewardType>();
        AdsManager.REWARD_EVENT += got.Add;
        Watch(h, type);
        Assert.Equal([type], got);
        Assert.Equal(50, h.Data.Coins);
    }

    [Fact]
    public void ClosedWithoutEarning_GrantsNothing_AndTheNextAdLoadsAnyway()
    {
        using var h = Booted(2);
        var first = h.Ads.Current;
        Watch(h, RewardType.Lives, earn: false);
        Assert.Equal(2, h.Data.Hearts);
        // A skipped view uses up its ad just as a paid one does.
        Assert.NotSame(first, h.Ads.Current);
        Assert.True(Ads.CheckRewardedAd());
        Assert.False(Ads.isWatching || Ads.isRewarded || Ads.isDoneWatching);
    }

    [Fact]
    public void TwoShowsBeforeOneClose_GrantOnce_OfTheKindGivenLast()
    {
        using var h = Booted(2);
        var got = new List<RewardType>();
        AdsManager.REWARD_EVENT += got.Add;
        Ads.ShowRewardedAd(RewardType.Time);
        // The second call replaces the kind asked for by the first, so the one close pays a heart
        // and the Time event stays silent.
        Ads.ShowRewardedAd(RewardType.Lives);
        h.Ads.Current.Earn();
        h.Ads.Current.Close();
        h.Host.Step(3);
        Assert.Equal(3, h.Data.Hearts);
        Assert.Empty(got);
    }

    [Fact]
    public void AnEarnedThatComesJustAfterTheClose_StillPays()
    {
        using var h = Booted(2);
        // Taken before the close, since Current then points at the next ad and Earn would go to
        // the wrong one.
        var watched = h.Ads.Current;
        Ads.ShowRewardedAd(RewardType.Lives);
        watched.Close(); // the next ad is created here
        watched.Earn();  // same frame, before the late step
        h.Host.Step();
        Assert.Equal(3, h.Data.Hearts);
    }

    [Fact]
    public void AStaleEarnedNeverPaysForALaterSkippedAd()
    {
        using var h = Booted(1);
        var first = h.Ads.Current;
        // An earned with no close (a glitch of the network), then a view that is skipped.
        Ads.ShowRewardedAd(RewardType.Lives);
        // Earned without a close pays nothing in the step that follows, and the next show must not
        // inherit it: the close after that show leaves the hearts at 1.
        first.Earn();
        h.Host.Step();
        Ads.ShowRewardedAd(RewardType.Lives);
        first.Close();
        h.Host.Step();
        Assert.Equal(1, h.Data.Hearts);

        // The closed ad is let go after its view: whatever it reports later counts for nothing.
        var second = h.Ads.Current;
        Ads.ShowRewardedAd(RewardType.Lives);
        // The report comes from the first ad while the second is showing, so the second still
        // closes unearned.
        first.Earn();
        second.Close();
        h.Host.Step();
        Assert.Equal(1, h.Data.Hearts);
        Assert.True(first.Destroyed);
    }

    [Fact]
    public void NonPersonalisedUntilConsent_AndConsentCanBeWithdrawn()
    {
        using var h = Booted();
        Assert.Equal("1", h.Ads.Requests[^1].Extras[AdsManager.NonPersonalizedKey]);
        Watch(h, RewardType.Lives);
        // The literal pins the key's text as sent, which the constant alone would not.
        Assert.All(h.Ads.Requests, r => Assert.Equal("1", r.Extras["npa"]));

        // A change of consent takes effect at once: the newest request already lacks the extra,
        // with no view in between.
        Ads.InitUserConsent(true);
        Assert.Empty(h.Ads.Requests[^1].Extras);
        Watch(h, RewardType.Lives);
        Assert.Empty(h.Ads.Requests[^1].Extras);

        Ads.InitUserConsent(false);
        Assert.Equal("1", h.Ads.Requests[^1].Extras["npa"]);
        // Changing consent twice loads new ads but does not initialize the network again.
        Assert.Equal(1, h.Ads.Initialized);
    }

    [Fact]
    public void AFailedLoadRetriesWithBackoff_AndASuccessStartsTheBackoffAgain()
    {
        using var h = Booted();
        h.Ads.LoadAtOnce = false;
        Ads.InitUserConsent(false); // a fresh load that the test controls
        var created = h.Ads.Ads.Count;
        // The waits grow to 120 s and stay there. Each is probed 0.1 s before and 0.1 s after it
        // is due: for the first, no new ad at 4.9 s and one at 5.1 s.
        foreach (var wait in new[] { 5f, 30f, 120f, 120f })
        {
            h.Ads.Current.FailLoad();
            h.Host.Advance(wait - 0.1f);
            Assert.Equal(created, h.Ads.Ads.Count);
            h.Host.Advance(0.2f);
            Assert.Equal(++created, h.Ads.Ads.Count);
        }
        h.Ads.Current.FinishLoad();
        Assert.True(Ads.CheckRewardedAd());
        Ads.InitUserConsent(false);
        h.Ads.Current.FailLoad();
        h.Host.Advance(5.1f);
        // One ad comes from the consent call and one from the retry after 5 s; had the wait stayed
        // at 120 s, only the first would exist.
        Assert.Equal(created + 2, h.Ads.Ads.Count);
    }
}
