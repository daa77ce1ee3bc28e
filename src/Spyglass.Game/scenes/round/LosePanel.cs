/*
 * Builds the layer shown when time runs out, with two cards over one shared dimmer: the ad offer
 * and the lose screen. Build wires every button to a UIGameManager method and stores the layer,
 * both screens and the coin text in its fields. Everything is left switched off at the end, so
 * UIGameManager decides when the layer and which of its screens appear. The layer must be on as
 * well as a screen for that screen to be seen.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>The time-out layer: the offer of 30 seconds for an ad, then the lose screen.</summary>
internal static class LosePanel
{
    /// <summary>Coins a continue of 60 seconds costs.</summary>
    public const int ContinuePrice = 40;

    public static void Build(Transform root, UIGameManager ui)
    {
        var game = root.Game;
        var canvas = UiFactory.CreateStretched("LoseCanvas", root);
        // Added before both screens so that it lies behind their cards, and parented to the layer
        // so that it stays up while one screen replaces the other.
        RoundUi.Dimmer(canvas.Transform, "Dim", 0.72f);
        ui.LoseCanvas = canvas;

        var offer = UiFactory.CreateStretched("ContinueScreen", canvas.Transform);
        var card = RoundUi.Card(offer.Transform, "Card", new Vector2(860, 820), Vector2.Zero);
        RoundUi.Ribbon(card.Transform, "TimesUp", Palette.Berry, Color.FromHex("#D94A6A"));
        var clock = GameUi.Picture(card.Transform, "Icon", GameUi.Icon(game, "alarm-clock"));
        GameUi.Place(clock.GameObject, new Vector2(0.5f, 1), new Vector2(220, 220), new Vector2(0, -220));
        var text = RoundUi.Localized(card.Transform, "Text", "ContinueOffer", 50, Palette.Ink, bold: true);
        GameUi.Place(text.GameObject, new Vector2(0.5f, 0.5f), new Vector2(720, 150), new Vector2(0, -20));
        // Bound to the same method as the ad clock in the top strip, so a change to
        // WatchAdForRewardTime affects both buttons.
        var watch = RoundUi.TextButton(card.Transform, "WatchAdForRewardTime", "Watch", new Vector2(560, 160), Palette.Leaf, Palette.LeafDeep, ui.WatchAdForRewardTime, 66, icon: "clapper-board");
        GameUi.Place(watch.GameObject, new Vector2(0.5f, 0), new Vector2(560, 160), new Vector2(0, 240));
        // Refusing only calls ContinueFailed; this button does not switch any screen itself.
        var no = RoundUi.TextButton(card.Transform, "ContinueFailed", "NoThanks", new Vector2(420, 120), Color.FromHex("#B9B2C8"), Color.FromHex("#7D7690"), ui.ContinueFailed, 50);
        GameUi.Place(no.GameObject, new Vector2(0.5f, 0), new Vector2(420, 120), new Vector2(0, 90));
        // Put on the card and not on the screen, so the card pops up while the dimmer behind it
        // keeps its size.
        card.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
        ui.continueScreen = offer;

        // A sibling of the offer, not a child, so each can be switched on without the other.
        var lose = UiFactory.CreateStretched("LoseScreen", canvas.Transform);
        var card2 = RoundUi.Card(lose.Transform, "Card", new Vector2(880, 1060), Vector2.Zero);
        RoundUi.Ribbon(card2.Transform, "OutOfTime", Palette.Berry, Color.FromHex("#D94A6A"));
        var glass = GameUi.Picture(card2.Transform, "Icon", GameUi.Icon(game, "hourglass-done"));
        GameUi.Place(glass.GameObject, new Vector2(0.5f, 1), new Vector2(200, 200), new Vector2(-60, -210));
        var heart = GameUi.Picture(card2.Transform, "Heart", GameUi.Icon(game, "red-heart"));
        GameUi.Place(heart.GameObject, new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(90, -260));
        // Plain text that shows the loss of one heart; nothing is deducted here.
        var minus = GameUi.Label(card2.Transform, "HeartLost", "-1", 64, Palette.Berry, bold: true, outline: 3);
        GameUi.Place(minus.GameObject, new Vector2(0.5f, 1), new Vector2(120, 90), new Vector2(190, -260));

        var balance = GameUi.Panel(card2.Transform, "Balance", new Vector2(300, 96), Palette.Ink, Palette.Night, radius: 48, border: Palette.Gold, borderWidth: 5);
        GameUi.Place(balance.GameObject, new Vector2(0.5f, 1), new Vector2(300, 96), new Vector2(0, -410));
        var bcoin = GameUi.Picture(balance.Transform, "Coin", GameUi.Icon(game, "coin"));
        GameUi.Place(bcoin.GameObject, new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(50, 2));
        var coins = GameUi.Label(balance.Transform, "CoinsAmount", "0", 54, Color.White, bold: true, outline: 3);
        GameUi.Place(coins.GameObject, new Vector2(0.6f, 0.5f), new Vector2(190, 90), new Vector2(0, 4));
        // The "0" is only a starting text. The balance shows once UIGameManager writes it through
        // this field.
        ui.CoinsAmountText_LoseScreen = coins;
        var store = RoundUi.IconButton(balance.Transform, "OpenCoinsStore", "money-bag", 100, Palette.Gold, Palette.GoldDeep, ui.OpenCoinsStore);
        // Anchored to the right edge of the balance pill and shifted 60 outwards, which keeps most
        // of the button clear of the number.
        GameUi.Place(store.GameObject, new Vector2(1, 0.5f), new Vector2(100, 100), new Vector2(60, 0));

        // UseCoins takes a price while the button wants an action without arguments, hence the
        // lambda. The constant sets only the 40 passed on; the label comes from the
        // "ContinueCoins" table entry, so a price written there must be changed with it.
        var cont = RoundUi.TextButton(card2.Transform, "UseCoins", "ContinueCoins", new Vector2(640, 170), Palette.Leaf, Palette.LeafDeep, () => ui.UseCoins(ContinuePrice), 60, icon: "coin");
        GameUi.Place(cont.GameObject, new Vector2(0.5f, 0), new Vector2(640, 170), new Vector2(0, 400));
        var restart = RoundUi.TextButton(card2.Transform, "RestartLevel", "Restart", new Vector2(360, 140), Palette.Gold, Palette.GoldDeep, ui.RestartLevel, 54, icon: "counterclockwise-arrows-button");
        // This button and the next are 360 wide and sit at -190 and 190, so 380 - 360 = 20 remains
        // between them. Widening them means moving them apart.
        GameUi.Place(restart.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(-190, 200));
        var menu = RoundUi.TextButton(card2.Transform, "BackToMenu", "Menu", new Vector2(360, 140), Palette.Berry, Color.FromHex("#D94A6A"), ui.BackToMenu, 54, icon: "house");
        GameUi.Place(menu.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(190, 200));
        card2.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
        ui.loseScreen = lose;

        // The screens are switched off as well as the layer. If they were left on, activating the
        // layer would show both cards at once, one over the other.
        offer.SetActive(false);
        lose.SetActive(false);
        canvas.SetActive(false);
    }
}
