using Spyglass.Engine.Objects;
using Spyglass.Engine.Platform;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Menus;

/// <summary>The home menu: opens the other screens on top and decides when to ask for a rating.</summary>
public sealed class UImanager : Behaviour
{
    public const string RateUsKey = "RateUs";

    /// <summary>The ask-to-quit panel, off in the scene.</summary>
    public GameObject? leaveUI;

    /// <summary>The tab bar, when the menu has one.</summary>
    public TabGroup? tabGroup;

    public bool IsLeaveWindowOpen => leaveUI is { ActiveSelf: true };

    /// <summary>A pop-up or the store is over the menu (and its bar).</summary>
    public bool IsCoveredByWindow =>
        SceneController.Instance is { } scenes && (scenes.IsOpen(SceneIndexes.POPUP) || scenes.IsOpen(SceneIndexes.STORE));

    // The menu is the bottom of the back key's stack: every screen opened over it subscribes after it.
    protected override void OnEnable() => MobileEscapeButton.OnEscapeEvent += OnBackKey;

    protected override void OnDisable() => MobileEscapeButton.OnEscapeEvent -= OnBackKey;

    /// <summary>
    /// The back key reached the menu: a tab screen that has no back key of its own goes home first;
    /// on the bare menu the key asks to quit.
    /// </summary>
    public void OnBackKey()
    {
        if (tabGroup?.selectedTab is { Screen: { } screen } && SceneController.Instance?.IsOpen(screen) == true
            && tabGroup.Ordered.FirstOrDefault(t => t.IsDefaultTab) is { } home)
        {
            tabGroup.OnTabSelected(home);
            return;
        }
        AskToQuit();
    }

    protected override void Start()
    {
        FadeManager.Instance?.FadeIn(SceneController.FadeTime, null, TryToShowRateUs);
        if (SplashLoadingScreen.Instance is { } splash) splash.isDoneLoading = true;
    }

    /// <summary>After enough wins, and while the player hasn't answered for good, offers the rating window (online only).</summary>
    public void TryToShowRateUs()
    {
        var prefs = Game.Prefs;
        if (prefs.GetInt(RateUsKey, 1) == 0 || prefs.GetInt(GameManager.RoundsToRateKey, 0) < GameManager.InitValueToShowRateUs) return;
        if (Game.Platform.InternetReachability == NetworkReachability.NotReachable) return;
        GameManager.Instance!.popUpType = PopUpType.RateUs;
        SceneController.Instance!.LoadExtraScene(SceneIndexes.POPUP);
    }

    public void OpenMap() => SceneController.Instance!.LoadExtraScene(SceneIndexes.LEVEL_SELECTION);
    public void OpenCollection() => SceneController.Instance!.LoadExtraScene(SceneIndexes.COLLECCTION);
    public void OpenLeaderboard() => SceneController.Instance!.LoadExtraScene(SceneIndexes.LEADERBOARD);
    public void OpenSettings() => SceneController.Instance!.LoadExtraScene(SceneIndexes.SETTINGS);
    public void AskToQuit() => leaveUI?.SetActive(true);
    public void CloseLeaveWindow() => leaveUI?.SetActive(false);
    public void StayInGame() => CloseLeaveWindow();
    public void Exit() => Game.Platform.Quit();
}
