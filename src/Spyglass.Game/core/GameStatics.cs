using Spyglass.Game.Analytics;
using Spyglass.Game.Audio;
using Spyglass.Game.Online;

namespace Spyglass.Game.Core;

/// <summary>
/// The game's single instances and static events live for a whole run. A new boot (each headless test
/// game) starts from a clean slate through this.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameManager.ResetStatics();
        TimeManager.ResetStatics();
        SceneController.ResetStatics();
        FadeManager.ResetStatics();
        GameAnalyticsManager.ResetStatics();
        Playfab.ResetStatics();
        Menus.SplashLoadingScreen.ResetStatics();
        Map.LevelButton.ResetStatics();
        Map.LevelSelectUIController.ResetStatics();
        AudioManager.ResetStatics();
        Round.ObjectFoundManager.ResetStatics();
        Round.PickUpCoinPath.ResetStatics();
        Ads.AdsManager.ResetStatics();
        Menus.MobileEscapeButton.ResetStatics();
        Collection.CollectionUIController.ResetStatics();
        Localization.LocalizationScript.ResetStatics();
        SaveLoadManager.Configure(null);
    }
}
