/*
 * Builds the coin-reward overlay and leaves the running of it to a PickUpCoinPath component. Build
 * lays out the balance pill, an undrawn start marker, the amount label and an empty container for
 * the coins, then passes them to that component together with a coin template. Those objects have
 * to exist before the component is added.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Menus;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>
/// The coin-reward screen: coins fly from the middle of the screen into the balance at the top while
/// the count runs down, then the screen closes itself. It catches every tap while it is up.
/// </summary>
public static class CoinRewardScene
{
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var canvas = UiLayers.CreateCanvas(scene, "CoinRewardCanvas", UiLayers.For(Core.SceneIndexes.COINREWARD));
        var root = canvas.Transform;
        RoundUi.Dimmer(root, "Blocker", 0.25f);

        var pill = GameUi.Panel(root, "Balance", new Vector2(380, 130), Palette.Ink.WithAlpha(0.9f), Palette.Night, radius: 62, border: Palette.Gold, borderWidth: 6);
        GameUi.Place(pill.GameObject, new Vector2(0.5f, 1), new Vector2(380, 130), new Vector2(0, -140));
        var icon = GameUi.Picture(pill.Transform, "Coin", GameUi.Icon(game, "coin"));
        GameUi.Place(icon.GameObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(40, 4));
        var count = GameUi.Label(pill.Transform, "Count", "0", 76, Color.White, bold: true, outline: 3);
        GameUi.Place(count.GameObject, new Vector2(0.6f, 0.5f), new Vector2(230, 120), new Vector2(0, 4));
        // The "0" is only the label's first text; StockDisplay is given the label together with
        // the coin stock.
        pill.GameObject.AddComponent(new StockDisplay { kind = StockKind.Coins, label = count });

        var start = UiFactory.Create("PointStart", root);
        GameUi.Place(start, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, -80));
        // The "x10" is separate from numberOfCoins below, so change both together.
        var label = GameUi.Label(root, "TextCoins", "x10", 110, Palette.Gold, bold: true, outline: 6);
        GameUi.Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(500, 160), new Vector2(0, 110));
        var coins = UiFactory.CreateStretched("Coins", root);
        var coinSprite = GameUi.Icon(game, "coin");
        // The sprite is looked up once and captured, so all coins share it. UiFactory.Create
        // supplies the RectTransform the callback casts to, and the coins ignore raycasts so they
        // do not intercept taps.
        var coin = new Template("Coin", go =>
        {
            go.AddComponent(new Image { Sprite = coinSprite, PreserveAspect = true, RaycastTarget = false });
            ((RectTransform)go.Transform).SizeDelta = new Vector2(130, 130);
        }, (parent, n) => UiFactory.Create(n, parent));

        // The end point is the pill itself, so moving the balance moves the coins' target with it;
        // the start is the marker 80 below the centre.
        canvas.GameObject.AddComponent(new PickUpCoinPath
        {
            textCoins = label,
            pointStart = (RectTransform)start.Transform,
            pointEnd = (RectTransform)pill.Transform,
            numberOfCoins = 10,
            TimeSpwaning = 1,
            SpawnDistance = 220,
            coin = coin,
            parent = coins.Transform,
        });
    }
}
