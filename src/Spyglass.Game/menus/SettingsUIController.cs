using Spyglass.Engine.Objects;
using Spyglass.Engine.Platform;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Menus;

/// <summary>
/// The settings screen: the music, effects and vibration switches (shared with the pause panel), the
/// language arrows, the sign-in pair, and the studio's web site and privacy policy. Offline the privacy
/// policy shows inside the game.
/// </summary>
public sealed class SettingsUIController : Behaviour
{
    /// <summary>The studio's site; the privacy policy is its page "/privacy-policy".</summary>
    public string websiteUrl = "https://tarrowind.example";

    public GameState gameState = null!;
    public Image? MusicBTN, EffectsBTN, vibrationBTN;
    public Sprite? MusicOn, MusicOff, EffectsOn, EffectsOff, vibrationOn, vibrationOff;
    public CanvasGroup? background;
    public Button? facebookSignIn, facebookSignOut;
    public AnimationUI? myAnimation;

    /// <summary>The in-game privacy text, shown when the browser can't reach the page.</summary>
    public GameObject? privacyPanel;

    /// <summary>The selected language's own name, between the arrows.</summary>
    public Text? languageName;

    public string PrivacyPolicyUrl => websiteUrl.TrimEnd('/') + "/privacy-policy";

    protected override void Start()
    {
        Refresh();
        if (background is { } bg)
        {
            bg.Alpha = 0;
            Game.Tweens.To(() => bg.Alpha, a => bg.Alpha = a, 1, 0.25f).SetTarget(this);
        }
        facebookSignIn?.OnClick.AddListener(SignIn);
        facebookSignOut?.OnClick.AddListener(SignOut);
        ShowSignInState();
        privacyPanel?.SetActive(false);
        if (Localization is { } loc) loc.SelectedLocaleChanged += OnLocaleChanged;
        ShowLanguage();
    }

    protected override void OnDestroy()
    {
        if (Localization is { } loc) loc.SelectedLocaleChanged -= OnLocaleChanged;
    }

    public void Refresh()
    {
        PreferenceSwitches.Show(MusicBTN, PreferenceSwitches.IsOn(Game, PrefKeys.MusicVolume), MusicOn, MusicOff);
        PreferenceSwitches.Show(EffectsBTN, PreferenceSwitches.IsOn(Game, PrefKeys.SFXVolume), EffectsOn, EffectsOff);
        PreferenceSwitches.Show(vibrationBTN, PreferenceSwitches.IsOn(Game, PrefKeys.Vibration), vibrationOn, vibrationOff);
    }

    public void SwitchMusic() => PreferenceSwitches.Show(MusicBTN, PreferenceSwitches.SwitchMusic(Game, SwitchScreen.Settings), MusicOn, MusicOff);

    public void SwitchSFX() => PreferenceSwitches.Show(EffectsBTN, PreferenceSwitches.SwitchSFX(Game, SwitchScreen.Settings), EffectsOn, EffectsOff);

    public void SwitchVibration() =>
        PreferenceSwitches.Show(vibrationBTN, PreferenceSwitches.SwitchVibration(Game, gameState, SwitchScreen.Settings), vibrationOn, vibrationOff);

    /// <summary>Steps through the languages by <paramref name="direction"/> (-1, +1).</summary>
    public void ChangeLanguage(int direction) => Spyglass.Game.Localization.LocalizationScript.Instance?.ChangeLocale(direction);

    public void CloseSettings() => SceneController.Instance?.UnloadTab(SceneIndexes.SETTINGS);

    public void OpenTarrowindWebsite() => OpenPage(websiteUrl, showOffline: false);

    public void OpenPrivacyPolicy() => OpenPage(PrivacyPolicyUrl, showOffline: true);

    public void ClosePrivacyPolicy() => privacyPanel?.SetActive(false);

    private void OpenPage(string url, bool showOffline)
    {
        var online = Game.Platform.InternetReachability != NetworkReachability.NotReachable;
        if (online && Game.Platform.OpenURL(url)) return;
        if (showOffline) privacyPanel?.SetActive(true);
    }

    // No sign-in layer is plugged in yet: the pair stays hidden rather than offering a dead button.
    private static bool HasSignIn => false;

    private void SignIn() => ShowSignInState();

    private void SignOut() => ShowSignInState();

    private void ShowSignInState()
    {
        facebookSignIn?.GameObject.SetActive(HasSignIn);
        facebookSignOut?.GameObject.SetActive(false);
    }

    private ILocalizationService? Localization => Game.GetService<ILocalizationService>();

    private void OnLocaleChanged(Locale _) => ShowLanguage();

    private void ShowLanguage()
    {
        if (languageName is not null) languageName.Value = Engine.Typography.ArabicShaper.Shape(Localization?.SelectedLocale?.Name ?? "English");
    }
}
