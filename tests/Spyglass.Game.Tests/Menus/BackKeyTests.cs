/*
 * Checks when the back key, handled by MobileEscapeButton, closes the top window and when it is
 * held back. Tests open the store or the home menu, press a key through PopUpTests.PressKey and
 * look at which scenes are still loaded; a handled key also leaves a log entry with a known
 * prefix, which shows whether the handler acted.
 */
using Spyglass.Engine.Input;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Platform.Ads;

namespace Spyglass.Game.Tests.Menus;

public class BackKeyTests
{
    [Theory]
    [InlineData("LinuxPlayer", true, Key.Escape, true)]
    [InlineData("LinuxPlayer", true, Key.Back, true)] // the mouse's back button
    [InlineData("LinuxPlayer", false, Key.Escape, false)]
    [InlineData("Android", false, Key.Escape, true)]
    public void TheKeyClosesTheTopWindow_WhereThePlatformTakesIt(string platform, bool onDesktop, Key key, bool closes)
    {
        using var g = StoreTests.OpenStore();
        // Platform and switch are changed after the game has booted, so the handler has to read
        // them when the key comes and not keep what it saw at the start.
        g.Game.Platform.RuntimePlatform = platform;
        g.Game.FindObjectOfType<MobileEscapeButton>()!.backKeyOnDesktop = onDesktop;
        PopUpTests.PressKey(g, key);
        Assert.Equal(!closes, g.IsLoaded(SceneIndexes.STORE));
        Assert.Equal(closes, g.Host.Log.Entries.Any(e => e.Message.StartsWith(MobileEscapeButton.LogPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void NoSubscriber_NothingHappensAndNothingIsLogged()
    {
        using var g = HouseAdsTests_AtHome();
        g.Game.FindObjectOfType<UImanager>()!.Enabled = false; // the menu itself asks to quit
        PopUpTests.PressKey(g, Key.Escape);
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Message.StartsWith(MobileEscapeButton.LogPrefix));
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
    }

    [Fact]
    public void TheKeyWaitsUnderTheFade_TheAdAndTheCoinFlight()
    {
        // The ad is cut to one second so that the 1.2 seconds advanced below see it through to its
        // reward.
        using var g = StoreTests.OpenStore(new HouseAdsOptions { ViewSeconds = 1 });
        FadeManager.Instance!.FadeOut(0.3f);
        PopUpTests.PressKey(g, Key.Escape);
        Assert.True(g.IsLoaded(SceneIndexes.STORE));
        // A very short fade in and two frames clear the first obstacle, so the next refusal can
        // only come from the ad.
        FadeManager.Instance.FadeIn(0.01f);
        g.Host.Step(2);

        AdsManager.Instance!.ShowRewardedAd(AdsManager.RewardType.Coins);
        g.Host.Step();
        PopUpTests.PressKey(g, Key.Escape); // the ad asks about its own close instead
        Assert.True(g.IsLoaded(SceneIndexes.STORE));
        PopUpTests.PressKey(g, Key.Escape); // keep watching
        g.Host.Advance(1.2f);
        Assert.True(g.IsLoaded(SceneIndexes.COINREWARD));
        PopUpTests.PressKey(g, Key.Escape); // the coin flight is up
        Assert.True(g.IsLoaded(SceneIndexes.STORE));

        // With the last obstacle gone the same key closes the store, which proves that the earlier
        // presses were held back and not simply dead.
        SceneController.Instance!.UnloadTab(SceneIndexes.COINREWARD);
        g.Host.Step();
        PopUpTests.PressKey(g, Key.Escape);
        Assert.False(g.IsLoaded(SceneIndexes.STORE));
    }

    private static Testing.GameHarness HouseAdsTests_AtHome() => Ads.HouseAdsTests.AtHomeMenu();
}
