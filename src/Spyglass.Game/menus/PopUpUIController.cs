using System.Globalization;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Core;

namespace Spyglass.Game.Menus;

/// <summary>
/// The pop-up screen's controller. It reads <see cref="GameManager.popUpType"/> once, when it is
/// created, switches on that window and serves the windows' buttons. Closing unloads the pop-up screen
/// itself, whatever was opened over it since.
/// </summary>
public sealed class PopUpUIController : Behaviour
{
    public const string Table = "PopUp";

    /// <summary>A pack of hints or bombs costs this, whatever its size.</summary>
    public const int BoosterPrice = 85;

    public GameObject? RateUsPopUpCanvas;
    public GameObject? HeartsPopUpCanvas;
    public GameObject? NoHeartsPopUpCanvas;
    public GameObject? AddHintsPopUpCanvas;
    public GameObject? AddBombsPopUp;
    public GameObject? coinBanner;
    public Button? RefillButton;
    public Button? ExtraLifeAdButton;
    public GameState? gameState;
    public Text? RechargeTimeLeftText;
    public Text? RechargeHeartsLeftText;
    public Text? coinsAmount;
    public Text? outOfCoinsBarText;
    public bool isTimeOn;

    /// <summary>"Next heart in", shown over the countdown while hearts are missing.</summary>
    public GameObject? nextHeartCaption;

    /// <summary>The window that was switched on (null for a type that has none).</summary>
    public GameObject? ShownWindow { get; private set; }

    private bool subscribed;

    private static GameManager? Gm => GameManager.Instance;

    protected override void Awake()
    {
        gameState ??= Gm?.gameState;
        var type = Gm?.popUpType ?? PopUpType.Tutorial;
        switch (type)
        {
            case PopUpType.RateUs:
                Show(RateUsPopUpCanvas);
                break;
            case PopUpType.Hearts:
                Show(HeartsPopUpCanvas);
                if (gameState?.IsMaxHearts == true) DimHeartButtons();
                UpdateHeartsTimer(TimeManager.Instance?.IsTimerOn == true);
                UpdateHearts();
                break;
            case PopUpType.NoHearts:
                Show(NoHeartsPopUpCanvas);
                break;
            case PopUpType.AddHints:
                coinBanner?.SetActive(true);
                Show(AddHintsPopUpCanvas);
                OnCoinsUpdated();
                break;
            case PopUpType.AddBombs:
                coinBanner?.SetActive(true);
                Show(AddBombsPopUp);
                OnCoinsUpdated();
                break;
            default:
                // No window belongs to this type: an empty modal would only block the screen below.
                Game.Log.Warning($"The pop-up screen has no window for {type}; it closes at once");
                ClosePopUpWindow();
                break;
        }
        GameManager.OnUpdateHearts += UpdateHearts;
        TimeManager.OnSwitchTime += UpdateHeartsTimer;
        subscribed = true;
    }

    protected override void OnEnable() => GameManager.OnUpdateCoins += OnCoinsUpdated;

    protected override void OnDisable() => GameManager.OnUpdateCoins -= OnCoinsUpdated;

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        GameManager.OnUpdateHearts -= UpdateHearts;
        TimeManager.OnSwitchTime -= UpdateHeartsTimer;
    }

    protected override void Update()
    {
        if (isTimeOn && Time.FrameCount % 30 == 0 && RechargeTimeLeftText is not null && TimeManager.Instance is { } timer)
            RechargeTimeLeftText.Value = timer.RemainingTime;
    }

    private void Show(GameObject? window)
    {
        ShownWindow = window;
        window?.SetActive(true);
    }

    // ---- hearts ----

    public void UpdateHearts()
    {
        if (Gm is null) return;
        if (RechargeHeartsLeftText is not null) RechargeHeartsLeftText.Value = Gm.GameData.Hearts.ToString(CultureInfo.InvariantCulture);
        if (gameState?.IsMaxHearts == true) DimHeartButtons();
    }

    public void UpdateHeartsTimer(bool isOn)
    {
        isTimeOn = isOn;
        var full = gameState?.IsMaxHearts == true;
        nextHeartCaption?.SetActive(!full && isOn);
        if (full && RechargeTimeLeftText is not null) RechargeTimeLeftText.Value = Localization.Strings.Get(Game, Table, "Full");
        else if (isOn && RechargeTimeLeftText is not null && TimeManager.Instance is { } timer) RechargeTimeLeftText.Value = timer.RemainingTime;
    }

    // Both offers are over once the hearts are full; they stay dimmed while the window is open.
    private void DimHeartButtons()
    {
        if (RefillButton is not null)
        {
            RefillButton.Interactable = false;
            Fade(Label(RefillButton, 0), 0.5f);
        }
        if (ExtraLifeAdButton is null) return;
        ExtraLifeAdButton.GetComponent<RewardedAdButton>()?.CloseOffer();
        ExtraLifeAdButton.Interactable = false;
        var label = Label(ExtraLifeAdButton, 0);
        Fade(label, 0.5f);
        if (label is not null && label.Transform.ChildCount > 0) Fade(label.Transform.GetChild(0).GameObject.GetComponent<Text>(), 0.5f);
        if (ExtraLifeAdButton.Transform.ChildCount > 1 && ExtraLifeAdButton.Transform.GetChild(1).GameObject.GetComponent<Image>() is { } icon)
            icon.Color = icon.Color.WithAlpha(0.5f);
    }

    private static Text? Label(Button button, int child) =>
        button.Transform.ChildCount > child ? button.Transform.GetChild(child).GameObject.GetComponent<Text>() : null;

    private static void Fade(Text? text, float alpha)
    {
        if (text is not null) text.Color = text.Color.WithAlpha(alpha);
    }

    public void RefillHearts(int price)
    {
        var gm = Gm;
        if (gm is null || gm.GameData.Hearts >= GameManager.MAXAllowedHearts) return; // nothing to refill: keep the coins
        if (!gm.BuyWithCoins(price)) return;
        gm.AddHearts(3);
        // A refill from one or two hearts overshoots, and that leaves the countdown running for nothing.
        if (TimeManager.Instance is { IsTimerOn: true } timer) timer.ResetTime();
    }

    public void WatchAdForLives()
    {
        if (Gm is { } gm && gm.GameData.Hearts >= GameManager.MAXAllowedHearts) return; // a heart could not be added
        var ads = AdsManager.Instance;
        if (ads is null || !ads.CheckRewardedAd()) return;
        ads.ShowRewardedAd(AdsManager.RewardType.Lives);
    }

    // ---- coins and boosters ----

    public void OnCoinsUpdated()
    {
        var coins = Gm?.GameData.Coins.ToString(CultureInfo.InvariantCulture) ?? "0";
        if (coinsAmount is not null) coinsAmount.Value = coins;
        if (outOfCoinsBarText is not null) outOfCoinsBarText.Value = coins;
    }

    public void BuyHints(int amount)
    {
        if (Gm is { } gm && gm.BuyWithCoins(BoosterPrice)) gm.AddHints(amount);
    }

    public void BuyBombs(int amount)
    {
        if (Gm is { } gm && gm.BuyWithCoins(BoosterPrice)) gm.AddBombs(amount);
    }

    public void OpenCoinsStore() => SceneController.Instance?.LoadExtraScene(SceneIndexes.STORE);

    // ---- rating and closing ----

    public void RateUs(int choice)
    {
        var prefs = Game.Prefs;
        if (choice == 0) prefs.SetInt(GameManager.RoundsToRateKey, prefs.GetInt(GameManager.RoundsToRateKey, 0) - 2);
        else prefs.SetInt(UImanager.RateUsKey, 0);
    }

    public void ClosePopUpWindow() => SceneController.Instance?.UnloadExtraScene(SceneIndexes.POPUP);

    /// <summary>Lets the round paused by the no-hints window run again; outside a round there is nothing to resume.</summary>
    public void ResumeFromHintScreen() => Game.FindObjectOfType<Round.UIGameManager>()?.ResumeFromHint();
}
