namespace Spyglass.Desktop.Tests;

/// <summary>The pop-up windows, the coin store and the house ad, played in a real window through the tree.</summary>
public sealed class PopUpWindowTests
{
    [DesktopFact(needsXdotool: true)]
    public void The_hints_window_sends_a_short_player_to_the_store_and_Esc_closes_the_top_window_first()
    {
        using var w = GameWindow.Start("--open PopUp:AddHints");
        var tree = w.WaitFor(t => t.Has("BuyHints"));
        Assert.Equal("50", tree.Find("PopUpCanvas/CoinBanner/Pill/Coins")!.Text);

        tree = ClickUntil(w, "BuyHints", t => t.HasScene("01_Store") && t.Has("CloseStore"));
        Assert.Equal(50, tree.StateInt("coins"));
        Assert.Equal(2, tree.StateInt("hints"));

        tree = KeyUntil(w, "Escape", t => !t.HasScene("01_Store") && t.Has("BuyHints"));
        Assert.Contains("PopUp", tree.Scenes);

        tree = ClickUntil(w, "ClosePopUpWindow", t => !t.HasScene("PopUp"));
        Assert.True(tree.Has("PlayButton"), "the home menu is back, and nothing covers it");
        Assert.Equal(0, w.Stop());
    }

    [DesktopFact(needsXdotool: true)]
    public void In_the_store_a_video_watched_to_the_end_pays_ten_coins_once_and_one_closed_early_pays_nothing()
    {
        // Long enough that on a loaded machine the second video is still running when × is pressed.
        using var w = GameWindow.Start("--open 01_Store --ads ready --ad-seconds 6");
        w.WaitFor(t => t.Find("WatchAdForCoins") is { Hit: true, Interactable: true });
        var tree = ClickUntil(w, "WatchAdForCoins", t => t.Has("AskToClose"));
        Assert.Contains(tree.Elements, e => e.Text == "Watch to the end: +10 coins");
        tree = w.WaitFor(t => t.StateInt("coins") == 60, 20);
        w.WaitFor(t => !t.HasScene("CoinReward") && t.Find("WatchAdForCoins") is { Hit: true, Interactable: true }, 20);

        // The second video: × asks first; closing then pays nothing.
        ClickUntil(w, "WatchAdForCoins", t => t.Has("AskToClose"));
        ClickUntil(w, "AskToClose", t => t.Has("CloseAndLoseReward"));
        tree = w.Click("CloseAndLoseReward", t => !t.Has("AskToClose"));
        Assert.Equal(60, tree.StateInt("coins"));

        tree = w.Click("CloseStore", t => !t.HasScene("01_Store"));
        Assert.True(tree.Has("PlayButton"));
        Assert.Equal(0, w.Stop());
    }

    // On a machine under heavy load a scripted click or key can go missing; these are safe to repeat
    // (a second one lands on a backdrop, or finds its window already gone).
    private static UiTree ClickUntil(GameWindow w, string name, Func<UiTree, bool> then)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return w.Click(name, then, 10);
            }
            catch (TimeoutException) when (attempt < 3 && w.Tree is { } last && !then(last))
            {
            }
        }
    }

    private static UiTree KeyUntil(GameWindow w, string key, Func<UiTree, bool> then)
    {
        for (var attempt = 1; ; attempt++)
        {
            w.Key(key);
            try
            {
                return w.WaitFor(then, 10);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }
}
