/*
 * Drives the pop-up scene through a simulated host: each test opens one pop-up type over the home
 * menu, taps objects by their scene path, steps frames, and checks texts, button states, saved
 * counts, preferences, loaded scenes or analytics events. Open does the shared setup, and its
 * order matters, because hearts, coins and the pop-up type go into the GameManager singleton
 * before the scene loads. Game state is reached through static instances, so each test holds its
 * harness in a using declaration that tears it down at the end.
 */
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.Scenes;
using Spyglass.Game.Tests.Ads;
using AnimationUi = Spyglass.Game.UiKit.AnimationUI;
using Spyglass.Platform.Ads;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.Menus;

public class PopUpTests
{
    private const string Hearts = "PopUpCanvas/HeartsPopUpCanvas/Window";

    /// <summary>
    /// Returns a running harness that the caller must dispose. A null hearts or coins leaves the
    /// count the home menu started with, which is how the full-hearts test gets its three hearts.
    /// </summary>
    internal static GameHarness Open(PopUpType type, int? hearts = null, int? coins = null, HouseAdsOptions? ads = null)
    {
        var g = HouseAdsTests.AtHomeMenu(ads);
        var gm = GameManager.Instance!;
        // Hearts are taken through LoseHeart one by one instead of being assigned, so the game's
        // own loss path runs; the refill test expects the countdown to be on afterwards. The loop
        // only lowers the count, so a target at or above the current one changes nothing.
        if (hearts is { } h)
        {
            while (gm.GameData.Hearts > h) gm.LoseHeart();
        }
        if (coins is { } c) gm.GameData.Coins = c;
        // Must be set before the load: LoadExtraScene is given only the scene index, so this field
        // is what carries the wanted type.
        gm.popUpType = type;
        SceneController.Instance!.LoadExtraScene(SceneIndexes.POPUP);
        g.Host.Step(2);
        g.Host.Advance(AnimationUi.PopTime + 0.05f); // the window has popped in
        return g;
    }

    private static string TextOf(GameHarness g, string path) => g.Host.Find(path).GetComponent<Text>()!.Value;
    private static SaveData Data => GameManager.Instance!.GameData;

    [Fact]
    public void FullHearts_BothOffersDimmed_TheWindowSaysFull_AndTapsSpendNothing()
    {
        // 500 coins would cover the refill price of 60 many times over, so an unchanged balance
        // shows that the full hearts blocked the purchase, not a lack of money.
        using var g = Open(PopUpType.Hearts, coins: 500);
        Assert.Equal("3", TextOf(g, Hearts + "/Heart/Count"));
        Assert.Equal("Full", TextOf(g, Hearts + "/TimeLeft"));
        Assert.False(g.Host.Find(Hearts + "/NextHeartIn").ActiveSelf);
        Assert.False(g.Host.Find(Hearts + "/RefillHearts").GetComponent<Button>()!.Interactable);
        Assert.False(g.Host.Find(Hearts + "/WatchAdForLives").GetComponent<Button>()!.Interactable);
        // The label has to fade along with its button; alpha is compared to three decimals.
        Assert.Equal(0.5f, g.Host.Find(Hearts + "/RefillHearts/Label").GetComponent<Text>()!.Color.A, 3);
        g.Host.Advance(3); // an ad becomes ready: the closed offer stays closed
        g.Host.TapObject(Hearts + "/RefillHearts");
        g.Host.TapObject(Hearts + "/WatchAdForLives");
        g.Host.Step(2);
        Assert.Equal(500, Data.Coins);
        // Passes only while isWatching is false; the string is there to make a failure message
        // readable.
        Assert.Null(AdsManager.Instance!.isWatching ? "watching" : null);
        Assert.False(g.Host.Find(Hearts + "/WatchAdForLives").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void ARefillFromTwoHearts_StopsTheCountdown_AndTheWindowSaysFull()
    {
        using var g = Open(PopUpType.Hearts, hearts: 2, coins: 100);
        Assert.True(TimeManager.Instance!.IsTimerOn);
        Assert.Equal("2", TextOf(g, Hearts + "/Heart/Count"));
        Assert.True(g.Host.Find(Hearts + "/NextHeartIn").ActiveSelf);
        // The text is rewritten on frames divisible by 30, so stopping at remainder 1 reads it
        // right after a rewrite, when it can be compared with the live RemainingTime.
        g.Host.RunUntil(() => g.Game.Time.FrameCount % 30 == 1, 1);
        Assert.Equal(TimeManager.Instance.RemainingTime, TextOf(g, Hearts + "/TimeLeft"));
        // Both 14 and 15 minutes are accepted, since a little time may have run off since the
        // heart was lost.
        Assert.Matches(@"^1[45]:\d\d$", TextOf(g, Hearts + "/TimeLeft"));

        // Drops the events of opening the window, so the list below holds only what the refill
        // sent, the spending before the grant.
        g.Analytics.Events.Clear();
        g.Host.TapObject(Hearts + "/RefillHearts");
        Assert.Equal((3, 100 - PopUpScene.RefillPrice), (Data.Hearts, Data.Coins));
        Assert.False(TimeManager.Instance.IsTimerOn);
        Assert.Equal("Full", TextOf(g, Hearts + "/TimeLeft"));
        Assert.False(g.Host.Find(Hearts + "/NextHeartIn").ActiveSelf);
        Assert.False(g.Host.Find(Hearts + "/RefillHearts").GetComponent<Button>()!.Interactable);
        Assert.Equal(["design:BuyWithCoins: 60", "design:AddHearts: 3"], g.Analytics.Events.Where(e => e.StartsWith("design:")));
        // Keeps running after the refill to show that no later update writes a countdown over the
        // word.
        g.Host.Advance(2);
        Assert.Equal("Full", TextOf(g, Hearts + "/TimeLeft"));
    }

    [Fact]
    public void TheCountdownTextChangesOnlyEveryThirtiethFrame()
    {
        using var g = Open(PopUpType.Hearts, hearts: 1);
        var text = g.Host.Find(Hearts + "/TimeLeft").GetComponent<Text>()!;
        // Starting one frame after a multiple of 30 means the 150 steps below cross exactly five
        // such multiples.
        g.Host.RunUntil(() => g.Game.Time.FrameCount % 30 == 1, 1);
        var seen = new List<(int frame, string text)>();
        for (var i = 0; i < 150; i++)
        {
            var before = text.Value;
            g.Host.Step();
            if (text.Value != before) seen.Add((g.Game.Time.FrameCount, text.Value));
        }
        // Needed because the check on all entries would also pass on an empty list, if the text
        // had never changed.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(0, s.frame % 30));
    }

    [Fact]
    public void ARefillShortOfCoins_OpensTheStore_AndBuysNothing()
    {
        // 59 is one coin short of the price of 60, the nearest case that must be refused.
        using var g = Open(PopUpType.NoHearts, hearts: 0, coins: 59);
        g.Host.TapObject("PopUpCanvas/NoHeartsPopUpCanvas/Window/RefillHearts");
        g.Host.Step();
        Assert.Equal((0, 59), (Data.Hearts, Data.Coins));
        Assert.True(g.IsLoaded(SceneIndexes.STORE));
        // The store opens on top of the pop-up instead of replacing it.
        Assert.True(g.IsLoaded(SceneIndexes.POPUP));
    }

    [Fact]
    public void TheHeartAd_WatchedToTheEnd_FillsTheLastHeart()
    {
        using var g = Open(PopUpType.Hearts, hearts: 2, ads: new HouseAdsOptions { ViewSeconds = 3 });
        var ad = g.Host.Find(Hearts + "/WatchAdForLives");
        Assert.Equal("Watch a video", TextOf(g, Hearts + "/WatchAdForLives/Label/Line"));
        g.Host.TapObject(Hearts + "/WatchAdForLives");
        // Slightly longer than the three-second view, so the ad has ended and its single heart has
        // been paid: 2 + 1 = 3, which is also the full count.
        g.Host.Advance(3.2f);
        Assert.Equal(3, Data.Hearts);
        Assert.Equal("3", TextOf(g, Hearts + "/Heart/Count"));
        Assert.Equal("Full", TextOf(g, Hearts + "/TimeLeft"));
        Assert.False(ad.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void WithNoVideo_TheOfferSaysSo_AndCannotBePressed()
    {
        using var g = Open(PopUpType.NoHearts, hearts: 0, ads: new HouseAdsOptions { Availability = HouseAdsAvailability.None });
        var path = "PopUpCanvas/NoHeartsPopUpCanvas/Window/WatchAdForLives";
        Assert.Equal("No video right now", TextOf(g, path + "/Label/Line"));
        Assert.False(g.Host.Find(path).GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// 84 and 85 sit on either side of the price: one coin short buys nothing, the exact amount
    /// buys and leaves 0. With 200 coins, 115 remain.
    /// </summary>
    [Theory]
    [InlineData(PopUpType.AddHints, "BuyHints", 84, false)]
    [InlineData(PopUpType.AddHints, "BuyHints", 85, true)]
    [InlineData(PopUpType.AddBombs, "BuyBombs", 84, false)]
    [InlineData(PopUpType.AddBombs, "BuyBombs", 200, true)]
    public void BuyingAPack_TakesExactly85(PopUpType type, string button, int coins, bool bought)
    {
        // The two window objects do not share a naming pattern, so the path is picked by type.
        var window = type == PopUpType.AddHints ? "AddHintsPopUpCanvas" : "AddBombsPopUp";
        using var g = Open(type, coins: coins);
        Assert.Equal(coins.ToString(), TextOf(g, "PopUpCanvas/CoinBanner/Pill/Coins"));
        // Counts are read before the tap, so the check below measures the change and does not
        // depend on how many hints or bombs a new game gives.
        var (hints, bombs) = (Data.Hints, Data.Bombs);
        g.Analytics.Events.Clear();
        g.Host.TapObject($"PopUpCanvas/{window}/Window/{button}");
        g.Host.Step();
        var pack = type == PopUpType.AddHints ? PopUpScene.HintPack : PopUpScene.BombPack;
        var added = bought ? pack : 0;
        // Comparing both counts at once also proves that the other item was left alone: buying
        // hints adds HintPack to the hints and 0 to the bombs.
        Assert.Equal((hints + (type == PopUpType.AddHints ? added : 0), bombs + (type == PopUpType.AddBombs ? added : 0)), (Data.Hints, Data.Bombs));
        Assert.Equal(bought ? coins - 85 : coins, Data.Coins);
        // The store is the answer to a refused purchase, so it is loaded exactly when nothing was
        // bought.
        Assert.Equal(!bought, g.IsLoaded(SceneIndexes.STORE));
        if (bought)
        {
            var kind = type == PopUpType.AddHints ? "AddHints" : "AddBombs";
            Assert.Equal(["design:BuyWithCoins: 85", $"design:{kind}: {pack}"], g.Analytics.Events);
            Assert.Equal((coins - 85).ToString(), TextOf(g, "PopUpCanvas/CoinBanner/CoinBar/Coins"));
        }
    }

    [Theory]
    [InlineData(PopUpType.Tutorial)]
    [InlineData(PopUpType.RewardHour)]
    public void ATypeWithoutAWindow_WarnsAndCloses(PopUpType type)
    {
        // No window exists for these types, so the scene has to unload itself; otherwise an empty
        // layer would stay over the menu.
        using var g = Open(type);
        g.Host.Step();
        Assert.False(g.IsLoaded(SceneIndexes.POPUP));
        Assert.Contains(g.Host.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(type.ToString()));
        g.Host.TapObject("MenuCanvas/PlayButton"); // nothing is left covering the menu
        g.Host.Step();
        Assert.True(g.Game.Scenes.IsLoaded(SceneController.MapSceneName));
    }

    /// <summary>
    /// Only the first answer resets the round counter, from 5 to 3, and keeps the question alive;
    /// the other two leave the counter at 5 and store 0 under RateUsKey.
    /// </summary>
    [Theory]
    [InlineData("RateUs_0", 5, 3, 1)]
    [InlineData("RateUs_1", 5, 5, 0)]
    [InlineData("RateUs_2", 5, 5, 0)]
    public void RateUsAnswers(string button, int roundsBefore, int roundsAfter, int rateUsAfter)
    {
        using var g = Open(PopUpType.RateUs);
        // Written after the pop-up is open, so a different value later can only come from the
        // tapped answer.
        g.Game.Prefs.SetInt(GameManager.RoundsToRateKey, roundsBefore);
        g.Host.TapObject("PopUpCanvas/RateUsPopUpCanvas/Window/" + button);
        g.Host.Step();
        Assert.Equal(roundsAfter, g.Game.Prefs.GetInt(GameManager.RoundsToRateKey, 0));
        // The fallback is 1, so the first case also passes if the key was never written, while the
        // expected 0 must really have been stored.
        Assert.Equal(rateUsAfter, g.Game.Prefs.GetInt(UImanager.RateUsKey, 1));
        Assert.False(g.IsLoaded(SceneIndexes.POPUP));
    }

    [Fact]
    public void TheBuyHintsCloseOutsideARound_JustCloses()
    {
        using var g = Open(PopUpType.AddHints);
        g.Host.TapObject("PopUpCanvas/AddHintsPopUpCanvas/Window/ClosePopUpWindow");
        g.Host.Step();
        Assert.False(g.IsLoaded(SceneIndexes.POPUP));
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
    }

    [Fact]
    public void TheBackKeyClosesTheTopWindowFirst_AndAClickWithEscInOneFrameClosesOnlyOne()
    {
        using var g = Open(PopUpType.AddHints, coins: 10);
        g.Host.TapObject("PopUpCanvas/AddHintsPopUpCanvas/Window/BuyHints"); // short: the store opens over the window
        g.Host.Step();
        Assert.True(g.IsLoaded(SceneIndexes.STORE));
        PressKey(g, Key.Escape);
        Assert.False(g.IsLoaded(SceneIndexes.STORE));
        Assert.True(g.IsLoaded(SceneIndexes.POPUP));

        // The × and Esc in the same frame: the pop-up closes, and the menu below stays.
        var close = g.Host.ScreenCenterOf(g.Host.Find("PopUpCanvas/AddHintsPopUpCanvas/Window/ClosePopUpWindow"));
        // A click completes on release, so the pointer goes down one frame earlier; the release
        // and the Escape press are then queued together and handled in a single step.
        g.Host.PointerDown(close);
        g.Host.Step();
        g.Host.PointerUp(close);
        g.Host.Input.KeyEvent(Key.Escape, true);
        g.Host.Step();
        g.Host.Input.KeyEvent(Key.Escape, false);
        g.Host.Step(2);
        Assert.False(g.IsLoaded(SceneIndexes.POPUP));
        Assert.True(g.IsLoaded(SceneIndexes.MAIN_MENU));
        // Had the Escape press also reached the menu, its leave window would be open now.
        Assert.False(g.Game.FindObjectOfType<UImanager>()!.IsLeaveWindowOpen);
        Assert.Equal(1, MobileEscapeButton.SubscriberCount); // only the menu's own ask-to-quit is left
    }

    /// <summary>
    /// Press and release are put in separate frames, so the game sees one frame with the key down
    /// and is left with it up.
    /// </summary>
    internal static void PressKey(GameHarness g, Key key)
    {
        g.Host.Input.KeyEvent(key, true);
        g.Host.Step();
        g.Host.Input.KeyEvent(key, false);
        g.Host.Step();
    }
}
