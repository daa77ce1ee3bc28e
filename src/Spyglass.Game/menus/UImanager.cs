using Spyglass.Engine.Objects;
using Spyglass.Engine.Platform;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>The home menu: opens the other screens on top and decides when to ask for a rating.</summary>
public sealed class UImanager : Behaviour
{
    public const string RateUsKey = "RateUs";

    /// <summary>The ask-to-quit panel, off in the scene.</summary>
    public GameObject? leaveUI;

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
    public void Exit() => Game.Platform.Quit();
}
