/*
 * Builds the object tree of one house ad and returns the HouseAdOverlay behaviour that runs it.
 * Build chooses the next card, creates the canvas, and has CardPanel and Confirm fill in the two
 * larger pieces. The behaviour is added before the buttons because their click handlers are its
 * methods, and it receives the ring, the countdown text and the question once those exist.
 * HouseAdOverlay.Open calls Build, then sets the ad and its duration and writes the first
 * countdown value.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;
using Spyglass.Game.Platform;
using Spyglass.Game.UiKit;

namespace Spyglass.Platform.Ads;

/// <summary>
/// Builds the sponsor overlay in the start scene, in the ad band of the layer table (above the coin
/// flight, below the splash and the fade).
/// <code>
/// HouseAdCanvas
///   Backdrop            catches every tap
///   Sponsor             "A word from Spyglass"
///   AskToClose          the × button
///   Countdown           ring + seconds left
///   Card                art, title, tip
///   RewardLine          "Watch to the end: +1 heart"
///   CloseConfirm        (off) dim, question, KeepWatching, CloseAndLoseReward
/// </code>
/// </summary>
public static class HouseAdOverlayView
{
    public const string CanvasName = "HouseAdCanvas";
    /// <summary>
    /// The text table for the strings looked up here; a new card needs its title and tip entries in
    /// it.
    /// </summary>
    public const string Table = "Ads";

    internal static HouseAdOverlay Build(HouseAdsSdk sdk, string? rewardLine)
    {
        var game = sdk.Game;
        var scene = game.Scenes.Get(0) ?? throw new InvalidOperationException("the house ad overlay lives in the start scene");
        // The ad band is the third above the tab bar's, so the sort order starts at 300,000,000
        // and the canvas is drawn over all scenes, whichever are loaded.
        var canvas = UiLayers.CreateCanvas(scene, CanvasName, UiLayer.AdOverlay);
        var root = canvas.Transform;
        var art = UiArt.For(game);
        // The remainder cycles through the cards and needs an index that is not negative. With
        // five cards, index 7 shows the third card and gives the backdrop seed 5 + 2 = 7, so each
        // card keeps its own pattern of lights.
        var shown = sdk.NextCardIndex();
        var card = HouseAdCards.All[shown % HouseAdCards.All.Count];

        var backdrop = GameUi.Picture(root, "Backdrop", art.Backdrop(270, 480, Palette.Night, card.Deep, spots: 7, seed: 5 + shown % HouseAdCards.All.Count), raycast: true);
        // The backdrop has to fill the whole canvas, so it may be distorted on screens of another
        // shape.
        backdrop.PreserveAspect = false;
        GameUi.Stretch(backdrop.GameObject);

        var sponsor = GameUi.Label(root, "Sponsor", Strings.Get(game, Table, "Sponsor"), 46, Palette.Cream.WithAlpha(0.85f));
        GameUi.Place(sponsor.GameObject, new Vector2(0.5f, 1), new Vector2(560, 80), new Vector2(0, -120));

        // Sits on the canvas's own object, so when the behaviour destroys its GameObject at the
        // end, the whole overlay goes with it.
        var overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();

        var close = Disc(root, art, "AskToClose", 124, Palette.Ink.WithAlpha(0.85f), Palette.Cream.WithAlpha(0.6f));
        GameUi.Place(close.GameObject, new Vector2(0, 1), new Vector2(124, 124), new Vector2(110, -120));
        var cross = GameUi.Label(close.Transform, "Label", "×", 96, Palette.Cream, bold: true);
        GameUi.Stretch(cross.GameObject);
        ((RectTransform)cross.Transform).OffsetMin = new Vector2(0, 8);
        AddButton(close, overlay.AskToClose);

        var ringBack = GameUi.Picture(root, "Countdown", art.Disc(176, Palette.Ink.WithAlpha(0.85f), Palette.Ink.WithAlpha(0.95f)));
        GameUi.Place(ringBack.GameObject, new Vector2(1, 1), new Vector2(176, 176), new Vector2(-120, -120));
        // Clear inner and outer colours leave just the 16-wide gold band, so the dark disc behind
        // shows through the middle.
        var ring = GameUi.Picture(ringBack.Transform, "Ring", art.Disc(176, Color.Clear, Color.Clear, Palette.Gold, 16));
        GameUi.Stretch(ring.GameObject);
        // ShowTime drives this through FillAmount as remaining / seconds: with 12 of 30 seconds
        // left, 0.4 of the ring is shown.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // Starts blank because ShowTime writes the number, rounded up: 0.2 seconds left still
        // reads 1.
        var seconds = GameUi.Label(ringBack.Transform, "Seconds", "", 72, Color.White, bold: true);
        GameUi.Stretch(seconds.GameObject);
        ((RectTransform)seconds.Transform).OffsetMin = new Vector2(0, 6);

        CardPanel(root, game, art, card);

        // Radius 75 is half the height of 150, which makes the ends of the bar semicircles.
        var line = GameUi.Panel(root, "RewardLine", new Vector2(880, 150), Palette.Gold, Palette.GoldDeep, radius: 75,
            border: Color.White.WithAlpha(0.9f), borderWidth: 6, shadow: 14);
        GameUi.Place(line.GameObject, new Vector2(0.5f, 0.14f), new Vector2(880, 150), Vector2.Zero);
        // A null rewardLine is replaced by the table's general reward text; an empty one is not
        // null and goes into the sentence as it is.
        var lineText = GameUi.Label(line.Transform, "Text",
            Strings.Format(game, Table, "WatchToTheEnd", rewardLine ?? Strings.GetLogical(game, Table, "RewardGeneric")), 56, Palette.Ink, bold: true);
        GameUi.Stretch(lineText.GameObject);
        // The reward text varies in length with the language and the caller, so it may shrink from
        // 56, but not below 30.
        lineText.BestFit = true;
        lineText.MinFontSize = 30;
        ((RectTransform)lineText.Transform).OffsetMin = new Vector2(40, 12);
        ((RectTransform)lineText.Transform).OffsetMax = new Vector2(-40, 0);

        var confirm = Confirm(root, game, art, overlay);
        // The question must start hidden: IsAsking reads its active flag, and Update does not
        // count down while that is set.
        confirm.SetActive(false);

        // These assignments are easy to lose unnoticed, because the behaviour tolerates nulls:
        // without them the ring and number would stay still, and the × would do nothing.
        overlay.ring = ring;
        overlay.countdownText = seconds;
        overlay.confirm = confirm;
        return overlay;
    }

    /// <summary>
    /// The card's Key is the stem of its text entries, so Album looks up AlbumTitle and AlbumTip.
    /// Its Light and Deep colours are used for the art area alone, while the panel around it looks
    /// the same for each card.
    /// </summary>
    private static void CardPanel(Transform root, GameInstance game, UiArt art, HouseAdCard card)
    {
        var panel = GameUi.Panel(root, "Card", new Vector2(900, 1080), Palette.Panel, Palette.Cream, radius: 64,
            border: Palette.PanelEdge, borderWidth: 6, shadow: 26);
        GameUi.Place(panel.GameObject, new Vector2(0.5f, 0.54f), new Vector2(900, 1080), Vector2.Zero);

        var scene = GameUi.Panel(panel.Transform, "Art", new Vector2(800, 600), card.Light, card.Deep, radius: 48);
        GameUi.Place(scene.GameObject, new Vector2(0.5f, 1), new Vector2(800, 600), new Vector2(0, -340));
        var glow = GameUi.Picture(scene.Transform, "Glow", art.Disc(400, Color.White.WithAlpha(0.55f), Color.White.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.5f), new Vector2(560, 560), Vector2.Zero);
        for (var i = 0; i < card.Icons.Length; i++)
        {
            // Icons are matched to spots by position, so the first in the card's list becomes the
            // large middle one. A card may have fewer than three icons, but a fourth would run
            // past the end of IconSpots.
            var (anchor, size, turn) = IconSpots[i];
            var icon = GameUi.Picture(scene.Transform, "Icon" + i, GameUi.Icon(game, card.Icons[i]));
            var rt = GameUi.Place(icon.GameObject, anchor, new Vector2(size, size), Vector2.Zero);
            rt.LocalRotation = turn;
        }

        var title = GameUi.Label(panel.Transform, "Title", Strings.Get(game, Table, card.Key + "Title"), 84, Palette.Ink, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 0), new Vector2(800, 120), new Vector2(0, 330));
        title.BestFit = true;
        title.MinFontSize = 44;
        var tip = GameUi.Label(panel.Transform, "Tip", Strings.Get(game, Table, card.Key + "Tip"), 60, Palette.Dusk);
        GameUi.Place(tip.GameObject, new Vector2(0.5f, 0), new Vector2(780, 240), new Vector2(0, 170));
        tip.Wrap = true;
    }

    // Where a card's pictures sit in its art: the main one large in the middle, the others around it.
    private static readonly (Vector2 anchor, float size, float turn)[] IconSpots =
    [
        (new Vector2(0.5f, 0.5f), 340, 0),
        (new Vector2(0.18f, 0.26f), 190, -14),
        (new Vector2(0.83f, 0.74f), 170, 12),
    ];

    /// <summary>
    /// Builds the question as one object under the root, so that switching this object on or off
    /// shows or hides the dimming, the panel and both buttons together. The caller turns it off.
    /// </summary>
    private static GameObject Confirm(Transform root, GameInstance game, UiArt art, HouseAdOverlay overlay)
    {
        var confirm = UiFactory.Create("CloseConfirm", root);
        GameUi.Stretch(confirm);
        // Takes taps as well as darkening the ad, so the × underneath cannot be pressed while the
        // question is open.
        var dim = GameUi.Picture(confirm.Transform, "Dim", null, Palette.Night.WithAlpha(0.6f), raycast: true);
        GameUi.Stretch(dim.GameObject);
        var panel = GameUi.Panel(confirm.Transform, "Panel", new Vector2(860, 560), Palette.Panel, Palette.Cream, radius: 56,
            border: Palette.PanelEdge, borderWidth: 6, shadow: 22);
        panel.RaycastTarget = true;
        GameUi.Place(panel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(860, 560), Vector2.Zero);
        var ask = GameUi.Label(panel.Transform, "Question", Strings.Get(game, Table, "CloseAsk"), 66, Palette.Ink, bold: true);
        GameUi.Place(ask.GameObject, new Vector2(0.5f, 1), new Vector2(760, 220), new Vector2(0, -160));
        ask.Wrap = true;
        ask.BestFit = true;
        ask.MinFontSize = 36;
        var keep = GameUi.Button(panel.Transform, "KeepWatching", Strings.Get(game, Table, "KeepWatching"), new Vector2(390, 150),
            Palette.Leaf, Palette.LeafDeep, overlay.KeepWatching, 50);
        GameUi.Place(keep.GameObject, new Vector2(0.5f, 0), new Vector2(390, 150), new Vector2(-200, 130));
        // Ends the ad through End(earned: false): the ad is told it closed but not that the reward
        // was earned, and the game is unpaused.
        var lose = GameUi.Button(panel.Transform, "CloseAndLoseReward", Strings.Get(game, Table, "CloseAnyway"), new Vector2(360, 150),
            Palette.Berry, Color.FromHex("#D9486A"), overlay.CloseAndLoseReward, 50);
        GameUi.Place(lose.GameObject, new Vector2(0.5f, 0), new Vector2(360, 150), new Vector2(200, 130));
        return confirm;
    }

    /// <summary>
    /// Passing the same colour for centre and edge gives a flat disc with a 5-wide ring. It takes
    /// taps because AddButton makes it the button's surface.
    /// </summary>
    private static Image Disc(Transform parent, UiArt art, string name, int size, Color fill, Color ring)
    {
        var disc = GameUi.Picture(parent, name, art.Disc(size, fill, fill, ring, 5), raycast: true);
        return disc;
    }

    /// <summary>
    /// Turns a finished picture into a button, for controls such as the × that don't use the
    /// GameUi.Button style.
    /// </summary>
    private static void AddButton(Image image, Action onClick)
    {
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
    }
}
