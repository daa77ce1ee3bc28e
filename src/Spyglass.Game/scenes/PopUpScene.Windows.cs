/*
 * Builds the rating window, the booster purchase window and the coin balance banner of the pop-up
 * screen. Build calls RateUsWindow and CoinBanner once and BuyWindow twice, once for hints and
 * once for bombs, then switches the returned objects off until the controller needs them. The
 * windows get their frame, ribbon and close button from Window and add their own content at fixed
 * offsets from the panel's centre. Button callbacks lead to the PopUpUIController passed in as ui
 * or, in BuyWindow, to the two actions the caller supplies. CoinBanner also stores its two amount
 * labels on the controller, so it must run before that controller starts updating balances.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

public static partial class PopUpScene
{
    /// <summary>
    /// Passes its own height of 960 instead of the default WindowSize, because the content is one
    /// row of stars, a line of text and three answers.
    /// </summary>
    private static GameObject RateUsWindow(Transform root, PopUpUIController ui)
    {
        var (container, panel) = Window(root, "RateUsPopUpCanvas", "RateTitle", Palette.SkyDeep, ui.ClosePopUpWindow, new Vector2(900, 960));
        var p = panel.Transform;
        for (var i = 0; i < 5; i++)
        {
            var star = GameUi.Picture(p, "Star" + i, GameUi.Icon(root.Game, "star"));
            // Lays the stars out as an arch: i - 2 runs from -2 to 2, so x goes -280, -140, 0,
            // 140, 280 while y is 230, 254, 270, 254, 230. The tilt on the next line mirrors this
            // with 16, 8, 0, -8, -16.
            var rt = GameUi.Place(star.GameObject, new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2((i - 2) * 140, 230 + (i is 1 or 3 ? 24 : i == 2 ? 40 : 0)));
            rt.LocalRotation = (i - 2) * -8;
        }
        var line = Localized.Label(p, "Line", T, "RateLine", 54, Palette.Dusk);
        GameUi.Place(line.GameObject, new Vector2(0.5f, 0.5f), new Vector2(780, 200), new Vector2(0, 40));
        line.Wrap = true;

        // Every answer also closes the window; the button names tell the answers apart.
        Answer(p, "RateUs_1", "RateNow", 1, Palette.Leaf, Palette.LeafDeep, new Vector2(560, 160), new Vector2(0, -150), ui);
        Answer(p, "RateUs_0", "RateLater", 0, Palette.Sky, Palette.SkyDeep, new Vector2(380, 140), new Vector2(-200, -340), ui);
        Answer(p, "RateUs_2", "RateNever", 2, Color.FromHex("#B9B2C9"), Color.FromHex("#8C84A3"), new Vector2(380, 140), new Vector2(200, -340), ui);
        return container;
    }

    /// <summary>
    /// The choice is captured by the click handler and passed unchanged to RateUs: 1 for the
    /// "RateNow" entry, 0 for "RateLater", 2 for "RateNever". These numbers are a contract with the
    /// controller, so change both sides together.
    /// </summary>
    private static void Answer(Transform panel, string name, string entry, int choice, Color top, Color bottom, Vector2 size, Vector2 at,
        PopUpUIController ui)
    {
        var button = GameUi.Button(panel, name, "", size, top, bottom, () =>
        {
            // Reports the choice before asking for the close; if RateUs throws, the window is not
            // closed.
            ui.RateUs(choice);
            ui.ClosePopUpWindow();
        }, 54);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.5f), size, at);
        // The button is created with an empty caption and its label is bound to a text entry
        // afterwards. This relies on the label being the button's first child; anything inserted
        // before it would break the lookup.
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Localized.Bind(label, T, entry);
        label.BestFit = true;
        label.MinFontSize = 30;
    }

    /// <summary>A window selling a pack of boosters for coins.</summary>
    private static GameObject BuyWindow(Transform root, string name, string titleEntry, string lineEntry, string icon, int pack,
        string buyName, Action buy, Action close)
    {
        // No size is passed, so the panel takes WindowSize. CoinBanner places its bar by that same
        // height, which is why the lower part of this window is left free.
        var (container, panel) = Window(root, name, titleEntry, Palette.Leaf, close);
        var p = panel.Transform;
        var art = UiArt.For(root.Game);

        // Created before the icon and centred on the same point, so the fading gold disc shows as
        // a halo around it: 460 wide against the icon's 300.
        var glow = GameUi.Picture(p, "Glow", art.Disc(300, Palette.Gold.WithAlpha(0.5f), Palette.Gold.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.5f), new Vector2(460, 460), new Vector2(0, 190));
        var picture = GameUi.Picture(p, "Icon", GameUi.Icon(root.Game, icon));
        GameUi.Place(picture.GameObject, new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, 190));
        // A radius of 55 is half the 110 height, which turns the badge's short sides into full
        // half circles.
        var badge = GameUi.Panel(p, "Pack", new Vector2(170, 110), Palette.Berry, Color.FromHex("#D9486A"), radius: 55,
            border: Color.White, borderWidth: 6, shadow: 10);
        GameUi.Place(badge.GameObject, new Vector2(0.5f, 0.5f), new Vector2(170, 110), new Vector2(150, 80));
        var packText = GameUi.Label(badge.Transform, "Count", "×" + pack, 64, Color.White, bold: true, outline: 3);
        // Stretch has to come first, since it sets the label's offsets; the next line then raises
        // the bottom edge by 10 to lift the count within the badge.
        GameUi.Stretch(packText.GameObject);
        ((RectTransform)packText.Transform).OffsetMin = new Vector2(0, 10);

        // The entry takes two arguments, the pack size and the price, so the text is formatted
        // here while the scene is built. With HintPack the first argument is 3.
        var line = GameUi.Label(p, "Line", Localization.Strings.Format(root.Game, T, lineEntry, pack, PopUpUIController.BoosterPrice), 54, Palette.Dusk);
        GameUi.Place(line.GameObject, new Vector2(0.5f, 0.5f), new Vector2(780, 90), new Vector2(0, -60));

        var size = new Vector2(520, 170);
        var button = GameUi.Button(p, buyName, "", size, Palette.Gold, Palette.GoldDeep, buy, 60);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.5f), size, new Vector2(0, -210));
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Localized.Bind(label, T, "Buy");
        var labelRt = (RectTransform)label.Transform;
        // Pulls the label's right edge in by 250, leaving 520 - 250 = 270 units on the left for
        // the word and the rest for the price tag.
        labelRt.OffsetMax = new Vector2(-250, 0);
        PriceTag(button.Transform, PopUpUIController.BoosterPrice, new Vector2(70, 4));
        return container;
    }

    /// <summary>
    /// The coin balance for the buy windows: a pill at the top of the screen with a way into the store,
    /// and the coin bar along the bottom of the window.
    /// </summary>
    private static GameObject CoinBanner(Transform root, PopUpUIController ui)
    {
        // One stretched parent holds both the pill and the bar, so a single SetActive shows or
        // hides them together and their offsets count from the middle of the screen.
        var banner = UiFactory.Create("CoinBanner", root);
        GameUi.Stretch(banner);
        var t = banner.Transform;

        var pill = GameUi.Panel(t, "Pill", new Vector2(420, 130), Palette.Ink.WithAlpha(0.8f), Palette.Ink.WithAlpha(0.92f),
            radius: 62, border: Palette.Gold, borderWidth: 6);
        // With a window height of 1020 the pill's centre lies at 510 + 170 = 680, so its lower
        // edge at 615 clears the top of a centred window by 105.
        GameUi.Place(pill.GameObject, new Vector2(0.5f, 0.5f), new Vector2(420, 130), new Vector2(0, WindowSize.Y / 2 + 170));
        var coin = GameUi.Picture(pill.Transform, "Coin", GameUi.Icon(root.Game, "coin"));
        GameUi.Place(coin.GameObject, new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(40, 4));
        ui.coinsAmount = GameUi.Label(pill.Transform, "Coins", "0", 76, Color.White, bold: true, outline: 3);
        GameUi.Place(ui.coinsAmount.GameObject, new Vector2(0.5f, 0.5f), new Vector2(200, 120), new Vector2(10, 4));
        var more = GameUi.Button(pill.Transform, "OpenCoinsStore", "+", new Vector2(96, 96), Palette.Leaf, Palette.LeafDeep, ui.OpenCoinsStore, 70);
        GameUi.Place(more.GameObject, new Vector2(1, 0.5f), new Vector2(96, 96), new Vector2(-20, 0));

        var bar = GameUi.Panel(t, "CoinBar", new Vector2(620, 110), Palette.Cream, Palette.PanelEdge, radius: 55);
        // The centre comes to -510 + 110 = -400, so the bar covers -455 to -345: inside the
        // window's bottom edge and 50 below the buy button, which ends at -295.
        GameUi.Place(bar.GameObject, new Vector2(0.5f, 0.5f), new Vector2(620, 110), new Vector2(0, -WindowSize.Y / 2 + 110));
        // Right-aligned so that it ends next to the coin whatever the length of the translation:
        // the caption's box ends at x = 70, the coin covers 80 to 160, and the left-aligned amount
        // starts at 170.
        var caption = Localized.Label(bar.Transform, "Caption", T, "YourCoins", 48, Palette.Dusk, TextAnchor.MiddleRight);
        GameUi.Place(caption.GameObject, new Vector2(0.5f, 0.5f), new Vector2(360, 90), new Vector2(-110, 2));
        var barCoin = GameUi.Picture(bar.Transform, "Coin", GameUi.Icon(root.Game, "coin"));
        GameUi.Place(barCoin.GameObject, new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(120, 0));
        ui.outOfCoinsBarText = GameUi.Label(bar.Transform, "Coins", "0", 56, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        GameUi.Place(ui.outOfCoinsBarText.GameObject, new Vector2(0.5f, 0.5f), new Vector2(160, 90), new Vector2(250, 2));
        return banner;
    }
}
