using System.Globalization;
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Map;

/// <summary>
/// The map's heads-up display: coins, hearts and the heart countdown (or "Full"), the banner kept in
/// the safe area, and the buttons to settings, the store, the hearts window, and back to the menu.
/// Reachable while the map is open, so decorations can place the smoke and buttons their hover tip.
/// </summary>
public sealed class LevelSelectUIController : Behaviour
{
    public const string StringTable = "Map";

    public static LevelSelectUIController? Instance;

    public GameState? gameState;
    public Text? CoinsText;
    public Text? HeartsText;
    public Text? HeartsChargeTimeText;
    public RectTransform? TopBannerHolder;
    public GameObject? smokeParticle;
    public bool isTimeOn;

    /// <summary>The banner's slide in from the top when the map opens.</summary>
    public UiKit.AnimationUI? myAnimation;

    /// <summary>The hover tip: a panel with a label and three star pictures, off until a button is hovered.</summary>
    public RectTransform? tip;
    public Text? tipText;
    public List<Image> tipStars = [];
    public Engine.Resources.Sprite? tipStarOn;
    public Engine.Resources.Sprite? tipStarOff;
    public Camera? mapCamera;

    /// <summary>The safe area in screen pixels; the whole screen on a desktop.</summary>
    public static Func<Engine.GameInstance, Engine.Rendering.ScreenRect> SafeArea { get; set; } =
        static game => new(0, 0, game.Screen.Width, game.Screen.Height);

    private LevelButton? tipFor;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (CoinsText is not null) CoinsText.Value = GameManager.Instance!.GameData.Coins.ToString(CultureInfo.InvariantCulture);
        CalculateNotch();
        UpdateHeartsTimer(TimeManager.Instance?.IsTimerOn ?? false);
        // The countdown shows at once, not after the first refresh 30 frames later.
        if (isTimeOn && HeartsChargeTimeText is not null) HeartsChargeTimeText.Value = TimeManager.Instance!.RemainingTime;
        UpdateHearts();
        tip?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameManager.OnUpdateCoins += UpdateCoins;
        GameManager.OnUpdateHearts += UpdateHearts;
        TimeManager.OnSwitchTime += UpdateHeartsTimer;
    }

    protected override void OnDisable()
    {
        GameManager.OnUpdateCoins -= UpdateCoins;
        GameManager.OnUpdateHearts -= UpdateHearts;
        TimeManager.OnSwitchTime -= UpdateHeartsTimer;
    }

    protected override void Update()
    {
        if (isTimeOn && Game.Time.FrameCount % 30 == 0 && HeartsChargeTimeText is not null && TimeManager.Instance is { } timer)
            HeartsChargeTimeText.Value = timer.RemainingTime;
        if (tipFor is not null) PlaceTip(tipFor);
    }

    public void UpdateCoins()
    {
        if (CoinsText is not null) CoinsText.Value = GameManager.Instance!.GameData.Coins.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHearts()
    {
        if (HeartsText is not null) HeartsText.Value = GameManager.Instance!.GameData.Hearts.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateHeartsTimer(bool isOn)
    {
        isTimeOn = isOn;
        var state = gameState ?? GameManager.Instance?.gameState;
        if (state is { IsMaxHearts: true } && HeartsChargeTimeText is not null) HeartsChargeTimeText.Value = Localized("Full", "Full");
    }

    /// <summary>Moves the smoke under a tapped decoration and puffs it.</summary>
    public void ClickedObject(Vector3 position)
    {
        if (smokeParticle is null) return;
        smokeParticle.Transform.Position = new Vector2(position.X, position.Y);
        if (smokeParticle.GetComponent<ParticleSystem>() is { } smoke)
        {
            smoke.Stop(clear: true);
            smoke.Play();
        }
    }

    public void OpenSettings() => SceneController.Instance!.LoadExtraScene(SceneIndexes.SETTINGS);

    public void OpenStore() => SceneController.Instance!.LoadExtraScene(SceneIndexes.STORE);

    public void OpenHeartsPopUpPanel()
    {
        GameManager.Instance!.popUpType = PopUpType.Hearts;
        SceneController.Instance!.LoadExtraScene(SceneIndexes.POPUP);
    }

    public void Close() => SceneController.Instance!.UnloadTab(SceneIndexes.LEVEL_SELECTION);

    /// <summary>Spans the banner over the safe area, so a notch never covers it.</summary>
    public void CalculateNotch()
    {
        if (TopBannerHolder is null) return;
        var safe = SafeArea(Game);
        float w = Game.Screen.Width, h = Game.Screen.Height;
        // Screen rows grow downwards; anchors grow upwards.
        TopBannerHolder.AnchorMin = new Vector2(safe.X / w, (h - safe.Y - safe.Height) / h);
        TopBannerHolder.AnchorMax = new Vector2((safe.X + safe.Width) / w, (h - safe.Y) / h);
    }

    // ---- hover tip ----

    public void ShowTip(LevelButton button)
    {
        if (tip is null || tipText is null) return;
        tipFor = button;
        var kind = button.Tip;
        tipText.Value = kind switch
        {
            MapTip.Level => string.Format(CultureInfo.InvariantCulture, Localized("LevelTip", "Level {0}"), button.level),
            MapTip.Bonus => Localized("BonusTip", "Bonus round"),
            _ => Localized("LockedTip", "Locked"),
        };
        for (var i = 0; i < tipStars.Count; i++)
        {
            tipStars[i].GameObject.SetActive(kind == MapTip.Level);
            tipStars[i].Sprite = i < button.Stars ? tipStarOn : tipStarOff;
        }
        tip.GameObject.SetActive(true);
        PlaceTip(button);
    }

    public void HideTip(LevelButton button)
    {
        if (tipFor != button) return;
        tipFor = null;
        tip?.GameObject.SetActive(false);
    }

    /// <summary>Just above the button, wherever the map has scrolled it.</summary>
    private void PlaceTip(LevelButton button)
    {
        if (tip is null || mapCamera is null || button.IsDestroyed) return;
        var canvas = Canvas.Of(tip);
        if (canvas is null) return;
        var screen = mapCamera.WorldToScreenPoint(button.Transform.Position + new Vector2(0, 24));
        // The tip hangs from the canvas's bottom-left corner, so canvas space is its anchored position.
        tip.AnchoredPosition = canvas.ScreenToWorld(screen);
    }

    private string Localized(string entry, string english) =>
        Game.GetService<ILocalizationService>()?.GetLocalizedString(StringTable, entry) ?? english;
}
