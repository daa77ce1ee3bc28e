/*
 * Assembles the pop-up canvas in code and wires it to one PopUpUIController. Build creates the
 * backdrop, then each window, then the coin banner, storing every root object in a controller
 * field, and finally switches them off and attaches the controller. The windows share Window for
 * their frame and closing behaviour, while RefillButton, HeartAdButton, VideoIcon and PriceTag
 * supply pieces used inside them. Clicks go to controller methods, and the prices and pack sizes
 * passed to them are the same constants that the labels show. The order in Build matters, because
 * later siblings are drawn over earlier ones and the controller expects its fields to be filled.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Ads;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The pop-up screen (scene "PopUp"): every small window, each off until the controller switches on the
/// one for <see cref="Core.GameManager.popUpType"/>.
/// <code>
/// PopUpCanvas                 PopUpUIController
///   Backdrop                  dims the screen, takes every tap
///   RateUsPopUpCanvas         Window: RateUs_1, RateUs_0, RateUs_2, ClosePopUpWindow
///   HeartsPopUpCanvas         Window: Heart/Count, NextHeartIn, TimeLeft, RefillHearts, WatchAdForLives, ClosePopUpWindow
///   NoHeartsPopUpCanvas       Window: RefillHearts, WatchAdForLives, ClosePopUpWindow
///   AddHintsPopUpCanvas       Window: BuyHints, ClosePopUpWindow (also resumes the round)
///   AddBombsPopUp             Window: BuyBombs, ClosePopUpWindow
///   CoinBanner                the balance at the top (OpenCoinsStore) and on the buy windows' coin bar
/// </code>
/// </summary>
public static partial class PopUpScene
{
    /// <summary>Coins for a full refill of the hearts: four to twelve levels' pay, while a heart also comes back free every 15 minutes.</summary>
    public const int RefillPrice = 60;

    /// <summary>Hints in a pack, and bombs in a pack (each pack costs <see cref="PopUpUIController.BoosterPrice"/>).</summary>
    public const int HintPack = 3;
    /// <summary>
    /// Used both for the count shown on the badge and for the argument of BuyBombs, so the window
    /// and the purchase stay in step when it changes.
    /// </summary>
    public const int BombPack = 3;

    /// <summary>
    /// The text table behind the localised entries in this class. It is the controller's own
    /// constant, so both look their texts up in the same place.
    /// </summary>
    private const string T = PopUpUIController.Table;
    /// <summary>
    /// The default panel size, used when Window gets no size. CoinBanner derives the positions of
    /// its pill and bar from the height, but the windows' own contents use fixed offsets and do not
    /// move with it.
    /// </summary>
    private static readonly Vector2 WindowSize = new(900, 1020);

    /// <summary>
    /// Creates the whole screen once, with nothing but the backdrop visible at the end. Which
    /// window opens is left to the controller.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiLayers.CreateCanvas(scene, "PopUpCanvas", UiLayers.For(Core.SceneIndexes.POPUP));
        var root = canvas.Transform;
        // Comes first among the canvas's children, so that the windows created after it lie above
        // the dimming layer and receive their own taps.
        Modal.Backdrop(root);
        // Created before any window and attached only at the end: the builders need the instance
        // now, to fill its fields and to point their click handlers at it.
        var ui = new PopUpUIController();

        ui.RateUsPopUpCanvas = RateUsWindow(root, ui);
        ui.HeartsPopUpCanvas = HeartsWindow(root, ui);
        ui.NoHeartsPopUpCanvas = NoHeartsWindow(root, ui);
        // Closing this window takes two steps, the ordinary close and then ResumeFromHintScreen,
        // in that order. The bombs window below passes the plain close alone.
        ui.AddHintsPopUpCanvas = BuyWindow(root, "AddHintsPopUpCanvas", "HintsTitle", "HintsLine", "light-bulb", HintPack,
            "BuyHints", () => ui.BuyHints(HintPack), () => { ui.ClosePopUpWindow(); ui.ResumeFromHintScreen(); });
        ui.AddBombsPopUp = BuyWindow(root, "AddBombsPopUp", "BombsTitle", "BombsLine", "bomb", BombPack,
            "BuyBombs", () => ui.BuyBombs(BombPack), ui.ClosePopUpWindow);
        // Built last so that its coin bar is drawn over the lower part of the buy windows rather
        // than behind it.
        ui.coinBanner = CoinBanner(root, ui);

        // The banner is switched off along with the windows. A new window has to be added to this
        // list too, or it would be visible as soon as the scene opens.
        foreach (var window in new[] { ui.RateUsPopUpCanvas, ui.HeartsPopUpCanvas, ui.NoHeartsPopUpCanvas, ui.AddHintsPopUpCanvas, ui.AddBombsPopUp, ui.coinBanner })
            window.SetActive(false);
        // Attached once every field is set and everything is hidden, so the controller's start-up
        // code never meets a half-built screen.
        canvas.GameObject.AddComponent(ui);
    }

    /// <summary>A window's container (what the controller switches) with its panel inside.</summary>
    private static (GameObject container, Image panel) Window(Transform root, string name, string titleEntry, Color ribbon, Action onClose,
        Vector2? size = null)
    {
        // The container fills the canvas and exists only to be switched on and off; the visible
        // panel is its child. Keeping them apart lets the panel be scaled by its animation without
        // touching the object the controller controls.
        var container = UiFactory.Create(name, root);
        GameUi.Stretch(container);
        var panel = Modal.Window(container.Transform, "Window", size ?? WindowSize, T, titleEntry, ribbon, "ClosePopUpWindow", onClose, out var close);
        // Ties the close button to the back key, so both ways out run the same onClose action,
        // including any extra step such as resuming the round.
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        panel.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
        return (container, panel);
    }

    /// <summary>
    /// Shows the current hearts, the time to the next one and two ways to get more. The labels and
    /// buttons that change are handed to the controller through its fields.
    /// </summary>
    private static GameObject HeartsWindow(Transform root, PopUpUIController ui)
    {
        var (container, panel) = Window(root, "HeartsPopUpCanvas", "HeartsTitle", Palette.Berry, ui.ClosePopUpWindow);
        var game = root.Game;
        var p = panel.Transform;

        var heart = GameUi.Picture(p, "Heart", GameUi.Icon(game, "red-heart"));
        GameUi.Place(heart.GameObject, new Vector2(0.5f, 0.5f), new Vector2(380, 380), new Vector2(0, 190));
        // The count is right-aligned and the maximum left-aligned, and their boxes meet at one
        // point: -72 + 80 = 8 and 78 - 70 = 8. The two labels therefore read as one fraction even
        // though they differ in size.
        var count = GameUi.Label(heart.Transform, "Count", "3", 128, Color.White, TextAnchor.MiddleRight, bold: true, outline: 5);
        GameUi.Place(count.GameObject, new Vector2(0.5f, 0.5f), new Vector2(160, 170), new Vector2(-72, 10));
        var max = GameUi.Label(heart.Transform, "Max", "/" + Core.GameManager.MAXAllowedHearts, 80, Color.White, TextAnchor.MiddleLeft, bold: true, outline: 4);
        GameUi.Place(max.GameObject, new Vector2(0.5f, 0.5f), new Vector2(140, 120), new Vector2(78, -4));
        ui.RechargeHeartsLeftText = count;

        var caption = Localized.Label(p, "NextHeartIn", T, "NextHeartIn", 54, Palette.Dusk);
        GameUi.Place(caption.GameObject, new Vector2(0.5f, 0.5f), new Vector2(760, 80), new Vector2(0, -50));
        // The controller receives the caption's object rather than its label, so it can switch the
        // whole line on or off.
        ui.nextHeartCaption = caption.GameObject;
        var time = GameUi.Label(p, "TimeLeft", "", 96, Palette.Ink, bold: true);
        GameUi.Place(time.GameObject, new Vector2(0.5f, 0.5f), new Vector2(760, 120), new Vector2(0, -140));
        ui.RechargeTimeLeftText = time;

        // The two buttons are 390 wide and centred at -205 and 205, so they end at -10 and 10 with
        // a gap of 20 between them.
        ui.RefillButton = RefillButton(p, ui, new Vector2(-205, -340));
        ui.ExtraLifeAdButton = HeartAdButton(p, ui, new Vector2(205, -340));
        return container;
    }

    /// <summary>
    /// The variant for an empty stock, with a greyed heart and no countdown. It reuses both buttons
    /// but drops their return values; the controller's button fields refer to the pair in
    /// HeartsWindow.
    /// </summary>
    private static GameObject NoHeartsWindow(Transform root, PopUpUIController ui)
    {
        var (container, panel) = Window(root, "NoHeartsPopUpCanvas", "NoHeartsTitle", Palette.Dusk, ui.ClosePopUpWindow);
        var p = panel.Transform;
        var heart = GameUi.Picture(p, "Heart", GameUi.Icon(root.Game, "red-heart"), new Color(0.55f, 0.52f, 0.6f));
        GameUi.Place(heart.GameObject, new Vector2(0.5f, 0.5f), new Vector2(340, 340), new Vector2(0, 200));
        var zero = GameUi.Label(heart.Transform, "Count", "0", 120, Color.White, bold: true, outline: 5);
        GameUi.Place(zero.GameObject, new Vector2(0.5f, 0.5f), new Vector2(200, 170), new Vector2(0, 10));
        // This count is driven by its own StockDisplay component instead of a controller field, so
        // it follows the hearts stock independently of RechargeHeartsLeftText.
        zero.GameObject.AddComponent(new StockDisplay { kind = StockKind.Hearts, label = zero });
        var line = Localized.Label(p, "Line", T, "NoHeartsLine", 56, Palette.Dusk);
        GameUi.Place(line.GameObject, new Vector2(0.5f, 0.5f), new Vector2(780, 200), new Vector2(0, -90));
        line.Wrap = true;
        RefillButton(p, ui, new Vector2(-205, -340));
        HeartAdButton(p, ui, new Vector2(205, -340));
        return container;
    }

    /// <summary>"Refill" with the price in coins: label first, then the coin and the price.</summary>
    private static Button RefillButton(Transform panel, PopUpUIController ui, Vector2 at)
    {
        var size = new Vector2(390, 170);
        // The click passes the same RefillPrice that the price tag below displays, so the amount
        // shown and the amount requested cannot drift apart.
        var button = GameUi.Button(panel, "RefillHearts", "", size, Palette.Gold, Palette.GoldDeep, () => ui.RefillHearts(RefillPrice), 56);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.5f), size, at);
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Localized.Bind(label, T, "Refill");
        var labelRt = (RectTransform)label.Transform;
        // Raises the label's bottom edge by 60, leaving the upper 110 of the 170 height for the
        // word; the price tag sits below the middle.
        labelRt.OffsetMin = new Vector2(0, 60);
        PriceTag(button.Transform, RefillPrice, new Vector2(0, -32));
        return button;
    }

    /// <summary>The heart ad: its label ("Free heart") holds the line under it; then the video icon.</summary>
    private static Button HeartAdButton(Transform panel, PopUpUIController ui, Vector2 at)
    {
        var size = new Vector2(390, 170);
        var button = GameUi.Button(panel, "WatchAdForLives", "", size, Palette.Sky, Palette.SkyDeep, ui.WatchAdForLives, 52);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.5f), size, at);
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Localized.Bind(label, T, "FreeHeart");
        var labelRt = (RectTransform)label.Transform;
        // The 64 at the bottom leaves a strip for the state line, and the 70 on the left moves the
        // text away from the video icon.
        labelRt.OffsetMin = new Vector2(70, 64);
        var line = GameUi.Label(label.Transform, "Line", "", 36, Color.White, bold: true, outline: 2);
        var lineRt = GameUi.Place(line.GameObject, new Vector2(0.5f, 0), new Vector2(300, 58), new Vector2(0, 2));
        // Anchored to the label's bottom edge with its pivot at the top, the line hangs downwards:
        // it starts 66 units above the button's lower edge (64 + 2) and ends 8 above it.
        lineRt.Pivot = new Vector2(0.5f, 1);
        line.BestFit = true;
        line.MinFontSize = 22;
        VideoIcon(button.Transform, new Vector2(-140, 0));
        // Gets the button together with the line, which is empty until this component writes to
        // it. The ready text is looked up by entry name in the same table as the other labels.
        button.GameObject.AddComponent(new RewardedAdButton { button = button, stateText = line, table = T, readyEntry = "WatchVideo" });
        return button;
    }

    /// <summary>
    /// Draws the icon from two shapes. The triangle sits 3 units right of centre because its weight
    /// lies towards its flat side, and exact centring would look off.
    /// </summary>
    private static void VideoIcon(Transform parent, Vector2 at)
    {
        var art = UiArt.For(parent.Game);
        var icon = GameUi.Picture(parent, "VideoIcon", art.Disc(96, Color.White, Color.FromHex("#E8F4FF"), Palette.SkyDeep, 4));
        GameUi.Place(icon.GameObject, new Vector2(0.5f, 0.5f), new Vector2(88, 88), at);
        var play = GameUi.Picture(icon.Transform, "Play", ShapeArt.Play(parent.Game, 48, Palette.SkyDeep));
        GameUi.Place(play.GameObject, new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(3, 0));
    }

    /// <summary>A coin and an amount, side by side.</summary>
    private static void PriceTag(Transform parent, int price, Vector2 at)
    {
        // Coin and amount are both anchored to the tag's left edge: the coin covers 12 to 88 and
        // the amount starts at 95. A longer number therefore grows to the right and leaves the
        // coin in place.
        var tag = UiFactory.Create("Price", parent);
        GameUi.Place(tag, new Vector2(0.5f, 0.5f), new Vector2(240, 80), at);
        var coin = GameUi.Picture(tag.Transform, "Coin", GameUi.Icon(parent.Game, "coin"));
        GameUi.Place(coin.GameObject, new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(50, 0));
        var amount = GameUi.Label(tag.Transform, "Amount", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 60, Color.White,
            TextAnchor.MiddleLeft, bold: true, outline: 3);
        GameUi.Place(amount.GameObject, new Vector2(0, 0.5f), new Vector2(150, 80), new Vector2(170, 2));
    }
}
