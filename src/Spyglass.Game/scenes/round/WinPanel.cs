/*
 * Builds the win canvas with two screens in it and hands the parts that change later to the
 * UIGameManager and the LevelController. The reward screen holds the stars, the coin balance, two
 * reward rows and the collect and double buttons; the collected screen holds the buttons that lead
 * on. Only the collected screen is switched off by itself, then the whole canvas is, so activating
 * WinCanvas shows the reward first. Moving from one screen to the other is left to the code that
 * holds rewardScreen and collectedScreen.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;

using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>
/// The win screen: the stars, the cups and coins won with collect and the doubled reward, and after the
/// coin flight the panel of choices (next level, restart, menu, share).
/// </summary>
internal static class WinPanel
{
    public static void Build(Transform root, UIGameManager ui, LevelController controller)
    {
        var game = root.Game;
        var art = UiArt.For(game);
        var canvas = UiFactory.CreateStretched("WinCanvas", root);
        RoundUi.Dimmer(canvas.Transform, "Dim", 0.7f);
        // The glow hangs on the canvas and not on either screen, so it stays when the reward
        // screen gives way to the collected one.
        var rays = GameUi.Picture(canvas.Transform, "Glow", art.Disc(600, Palette.Gold.WithAlpha(0.55f), Palette.Gold.WithAlpha(0)));
        var raysRt = GameUi.Place(rays.GameObject, new Vector2(0.5f, 0.5f), new Vector2(1300, 1300), new Vector2(0, 430));
        // Swells from 1300 to 1404 units and back for ever, 1.4 seconds each way.
        raysRt.DOScale(1.08f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ui.WinCanvas = canvas;

        // Before the reward is collected.
        var reward = UiFactory.CreateStretched("RewardScreen", canvas.Transform);
        var card = RoundUi.Card(reward.Transform, "Card", new Vector2(900, 1100), new Vector2(0, -40));
        RoundUi.Ribbon(card.Transform, "WellDone", Palette.Leaf, Palette.LeafDeep);
        ui.StarAnimation = Stars(card.Transform, game);

        var balance = GameUi.Panel(card.Transform, "Balance", new Vector2(300, 96), Palette.Ink, Palette.Night, radius: 48, border: Palette.Gold, borderWidth: 5);
        GameUi.Place(balance.GameObject, new Vector2(0.5f, 1), new Vector2(300, 96), new Vector2(0, -445));
        var bcoin = GameUi.Picture(balance.Transform, "Coin", GameUi.Icon(game, "coin"));
        GameUi.Place(bcoin.GameObject, new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(50, 2));
        var coinsBar = GameUi.Label(balance.Transform, "CoinsBar", "0", 54, Color.White, bold: true, outline: 3);
        GameUi.Place(coinsBar.GameObject, new Vector2(0.6f, 0.5f), new Vector2(190, 90), new Vector2(0, 4));
        // The label is built with "0" and the player's coins are not read here, so the real
        // balance has to be written through this field.
        controller.coinsBar = coinsBar;

        // The rows are 330 wide and centred at -190 and 190, so they span -355 to -25 and 25 to
        // 355, with a gap of 50 between them.
        controller.cupsReward = RewardRow(card.Transform, "Cups", "trophy", -190, game);
        controller.coinsReward = RewardRow(card.Transform, "Coins", "coin", 190, game);

        var collect = RoundUi.TextButton(card.Transform, "Collect", "Collect", new Vector2(560, 160), Palette.Leaf, Palette.LeafDeep, controller.Collect, 72);
        // Measured from the card's bottom edge, this button spans 190 to 350 and the double button
        // below it 30 to 170, which leaves 20 between them. Changing either height means moving
        // its centre too.
        GameUi.Place(collect.GameObject, new Vector2(0.5f, 0), new Vector2(560, 160), new Vector2(0, 270));
        controller.collectBTN = collect;
        var twice = RoundUi.TextButton(card.Transform, "WatchAd_Double", "Double", new Vector2(560, 140), Palette.Sky, Palette.SkyDeep, ui.WatchAd_Double, 58, icon: "clapper-board");
        GameUi.Place(twice.GameObject, new Vector2(0.5f, 0), new Vector2(560, 140), new Vector2(0, 100));
        ui.doubleBTN = twice;
        ui.rewardScreen = reward;

        // After the coin flight: where to go next.
        var collected = UiFactory.CreateStretched("CollectedScreen", canvas.Transform);
        var card2 = RoundUi.Card(collected.Transform, "Card", new Vector2(900, 900), new Vector2(0, -60));
        RoundUi.Ribbon(card2.Transform, "Collected", Palette.Gold, Palette.GoldDeep);
        var chest = GameUi.Picture(card2.Transform, "Gift", GameUi.Icon(game, "party-popper"));
        GameUi.Place(chest.GameObject, new Vector2(0.5f, 1), new Vector2(220, 220), new Vector2(0, -210));
        var next = RoundUi.TextButton(card2.Transform, "NextLevel", "NextLevel", new Vector2(620, 170), Palette.Leaf, Palette.LeafDeep, ui.NextLevel, 70, icon: "next-track-button");
        GameUi.Place(next.GameObject, new Vector2(0.5f, 0), new Vector2(620, 170), new Vector2(0, 390));
        var restart = RoundUi.TextButton(card2.Transform, "RestartLevel", "Restart", new Vector2(360, 140), Palette.Gold, Palette.GoldDeep, ui.RestartLevel, 54, icon: "counterclockwise-arrows-button");
        GameUi.Place(restart.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(-190, 200));
        var menu = RoundUi.TextButton(card2.Transform, "BackToMenu", "Menu", new Vector2(360, 140), Palette.Berry, Color.FromHex("#D94A6A"), ui.BackToMenu, 54, icon: "house");
        GameUi.Place(menu.GameObject, new Vector2(0.5f, 0), new Vector2(360, 140), new Vector2(190, 200));
        // Share is a child of the screen, not of the card, so it does not scale with the card's
        // pop. The card's lower edge is at -60 - 450 = -510 and the button's top at -620 + 65 =
        // -555, so it sits 45 below the card.
        var share = RoundUi.TextButton(collected.Transform, "Share", "Share", new Vector2(380, 130), Palette.Sky, Palette.SkyDeep, ui.Share, 56, icon: "link");
        GameUi.Place(share.GameObject, new Vector2(0.5f, 0.5f), new Vector2(380, 130), new Vector2(0, -620));
        ui.shareBTN = share.GameObject;
        ui.collectedScreen = collected;
        collected.SetActive(false);

        // Added after the cards are placed, because AnimationUI takes the position and scale it
        // finds in Awake as the ones to return to at each showing. Each card has its own, so the
        // second pops in when its screen is activated, not when the canvas is.
        foreach (var c in new[] { card, card2 })
            c.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
        canvas.SetActive(false);
    }

    /// <summary>
    /// Returns just the amount label, since the icon and frame stay as built. The "x0" is a
    /// starting text for the caller's owner to replace.
    /// </summary>
    private static Text RewardRow(Transform card, string name, string icon, float x, GameInstance game)
    {
        var row = GameUi.Panel(card, name, new Vector2(330, 170), Palette.Cream, Palette.PanelEdge, radius: 50, border: Palette.Gold, borderWidth: 6);
        GameUi.Place(row.GameObject, new Vector2(0.5f, 0.5f), new Vector2(330, 170), new Vector2(x, -50));
        var pic = GameUi.Picture(row.Transform, "Icon", GameUi.Icon(game, icon));
        GameUi.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(85, 6));
        var label = GameUi.Label(row.Transform, name + "Reward", "x0", 78, Palette.Ink, bold: true);
        GameUi.Place(label.GameObject, new Vector2(0.66f, 0.5f), new Vector2(190, 120), new Vector2(0, 6));
        return label;
    }

    /// <summary>Three grey slots with a gold star over each, popped in by the star animation.</summary>
    private static StarBurstAnimation Stars(Transform card, GameInstance game)
    {
        var holder = UiFactory.Create("StarAnimation", card);
        GameUi.Place(holder, new Vector2(0.5f, 1), new Vector2(760, 260), new Vector2(0, -240));
        var star = GameUi.Icon(game, "star");
        var grey = RoundUi.Greyed(game, star);
        var stars = new List<Transform>();
        var bursts = new List<UiParticleBurst>();
        // These three arrays are read by the same index: the middle star is 50 larger and sits 40
        // higher than its neighbours.
        float[] xs = [-230, 0, 230];
        float[] ys = [-20, 20, -20];
        float[] sizes = [190, 240, 190];
        for (var i = 0; i < 3; i++)
        {
            var slot = GameUi.Picture(holder.Transform, "Slot" + (i + 1), grey);
            GameUi.Place(slot.GameObject, new Vector2(0.5f, 0.5f), new Vector2(sizes[i]), new Vector2(xs[i], ys[i]));
            var gold = GameUi.Picture(holder.Transform, "Star" + (i + 1), star);
            // The gold star is 10 larger than its slot, 200 over 190 at the sides and 250 over 240
            // in the middle, so it reaches 5 past the grey one on each side. It is created after
            // the slot so that it is drawn on top.
            GameUi.Place(gold.GameObject, new Vector2(0.5f, 0.5f), new Vector2(sizes[i] + 10), new Vector2(xs[i], ys[i]));
            // Each pass adds one star and one burst, so an index means the same star in both
            // lists.
            stars.Add(gold.Transform);
            var sparks = UiFactory.Create("Sparks" + (i + 1), holder.Transform);
            GameUi.Place(sparks, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(xs[i], ys[i]));
            bursts.Add(sparks.AddComponent(new UiParticleBurst { sprite = GameUi.Icon(game, "sparkles"), count = 10, distance = 200, size = 56 }));
        }
        // The gold stars are left at full size here; hiding them before the pop is up to the
        // animation.
        return holder.AddComponent(new StarBurstAnimation { stars = stars, bursts = bursts });
    }
}
