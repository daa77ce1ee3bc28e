/*
 * Creates the map's screen-space canvases and connects their controls to the controllers.
 * BuildBackdrop makes the canvas that sorts far below the map, while Build and BuildUnavailable
 * each make the "MapCanvas" above it, so a scene uses one or the other. Build creates the HUD
 * controller first, then fills its fields as the banner, counters and tooltip come into being.
 * RoundButton and Pill return what they made so that Build can place it or add behaviour to it.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Engine.World;
using Spyglass.Game.Map;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>The map's canvases: the ground colour behind it, and the HUD over it in a portrait column.</summary>
public static class MapHud
{
    /// <summary>Below the map's camera (whose layer sorts at about minus a million) and over the screens beneath.</summary>
    public const int BackdropSortOrder = -2_000_000;

    public const int HudSortOrder = 10;

    /// <summary>A full-screen picture of the map's ground colour; it also keeps taps from the menu beneath.</summary>
    public static void BuildBackdrop(Scene scene, Color color)
    {
        var canvas = UiFactory.CreateCanvas(scene, "MapBackdrop", BackdropSortOrder);
        var art = UiArt.For(scene.Game);
        // The second tone is the ground colour taken 55 percent of the way to night. When the
        // colour passed in is already Night, both tones are equal and the gradient turns flat.
        var deep = Color.Lerp(color, Palette.Night, 0.55f);
        var fill = GameUi.Picture(canvas.Transform, "Ground", art.Backdrop(96, 54, deep, color, spots: 5, seed: 11), raycast: true);
        fill.PreserveAspect = false;
        GameUi.Stretch(fill.GameObject);
    }

    /// <summary>Without built map content the screen says so and still lets the player back out.</summary>
    public static void BuildUnavailable(Scene scene)
    {
        BuildBackdrop(scene, Palette.Night);
        var canvas = UiFactory.CreateCanvas(scene, "MapCanvas", HudSortOrder);
        // Here the controller is added for its Close method; the camera, smoke, counter and
        // tooltip fields that Build fills keep their defaults.
        var hud = canvas.GameObject.AddComponent<LevelSelectUIController>();
        var label = GameUi.Label(canvas.Transform, "Missing", "The map could not be loaded.", 64, Palette.Cream);
        GameUi.Place(label.GameObject, new Vector2(0.5f, 0.55f), new Vector2(1000, 200), Vector2.Zero);
        var close = GameUi.Button(canvas.Transform, "Close", "Back", new Vector2(420, 170), Palette.Leaf, Palette.LeafDeep, hud.Close, 72);
        GameUi.Place(close.GameObject, new Vector2(0.5f, 0.4f), new Vector2(420, 170), Vector2.Zero);
    }

    /// <summary>
    /// Needs the camera, map controller and smoke object to exist already, as they are stored in
    /// the HUD or bound to its buttons; MapScene.Build therefore calls it last.
    /// </summary>
    public static void Build(Scene scene, Camera cam, LevelSelectController controller, GameObject smoke, MapContent content)
    {
        var game = scene.Game;
        var art = UiArt.For(game);
        var canvas = UiFactory.CreateCanvas(scene, "MapCanvas", HudSortOrder);
        var hud = canvas.GameObject.AddComponent(new LevelSelectUIController { smokeParticle = smoke, mapCamera = cam });

        // The HUD keeps to the map's portrait column in a wide window.
        var frame = UiFactory.Create("Frame", canvas.Transform);
        var frameRt = (RectTransform)frame.Transform;
        // Equal X anchors fix the width at 1080 about the centre, while Y anchors of 0 and 1 with
        // a size of 0 make the height follow the canvas.
        frameRt.AnchorMin = new Vector2(0.5f, 0);
        frameRt.AnchorMax = new Vector2(0.5f, 1);
        frameRt.SizeDelta = new Vector2(1080, 0);

        var banner = UiFactory.Create("TopBanner", frame.Transform);
        // The banner fills the column, so the corner offsets below count from the column's edges,
        // not the window's. Its children also move with it when the animation slides it in or out.
        GameUi.Stretch(banner);
        hud.TopBannerHolder = (RectTransform)banner.Transform;
        hud.myAnimation = banner.AddComponent(new AnimationUI
        {
            AppearAnim = AnimationUI.AppearanceAnimationType.FromTop,
            DisappearAnim = AnimationUI.DisppearanceAnimationType.ToTop,
        });

        var shade = GameUi.Picture(banner.Transform, "Shade", art.Backdrop(8, 64, Palette.Night.WithAlpha(0.55f), Palette.Night.WithAlpha(0)));
        shade.PreserveAspect = false;
        GameUi.Place(shade.GameObject, new Vector2(0.5f, 1), new Vector2(1080, 300), Vector2.Zero, new Vector2(0.5f, 1));

        // Leaving goes through the map controller, whereas the store, settings and hearts buttons
        // call the HUD controller.
        var home = RoundButton(banner.Transform, art, "GoBackToMenu", GameUi.Icon(game, "house"), controller.GoBackToMenu);
        home.GameObject.AddComponent<SubscribeToEscapeButton>(); // the back key leaves the map the same way
        GameUi.Place(home.GameObject, new Vector2(0, 1), new Vector2(140, 140), new Vector2(95, -100));

        var coins = Pill(banner.Transform, art, "Coins", GameUi.Icon(game, "coin"), Palette.Gold, new Vector2(330, -100), 310);
        hud.CoinsText = coins.count;
        // The button sits over the right end of the coin pill, so the count is moved 30 units left
        // afterwards to make room.
        var plus = GameUi.Button(coins.pill.Transform, "OpenStore", "+", new Vector2(86, 86), Palette.Leaf, Palette.LeafDeep, hud.OpenStore, 70);
        GameUi.Place(plus.GameObject, new Vector2(1, 0.5f), new Vector2(86, 86), new Vector2(-44, 4));
        ((RectTransform)coins.count.Transform).AnchoredPosition += new Vector2(-30, 0);

        var hearts = Pill(banner.Transform, art, "Hearts", GameUi.Icon(game, "red-heart"), Palette.Berry, new Vector2(680, -100), 340);
        // Pill anchors the count at 0.58 of the width, which is 197.2 for 340. The -198 brings it
        // back to about the left edge and the 84 sets it in from there, leaving space for the
        // timer. A new pill width needs a new offset.
        hud.HeartsText = hearts.count;
        ((RectTransform)hearts.count.Transform).AnchoredPosition = new Vector2(-198 + 84, 4);
        ((RectTransform)hearts.count.Transform).SizeDelta = new Vector2(110, 100);
        var heartsButton = hearts.pill.GameObject.AddComponent<Button>();
        heartsButton.TargetGraphic = hearts.pill;
        // The pill's own image is what receives the tap, so it has to be a raycast target for the
        // button to work.
        hearts.pill.RaycastTarget = true;
        heartsButton.OnClick.AddListener(hud.OpenHeartsPopUpPanel);
        // From here on the object can no longer be found as "Hearts"; the coin pill keeps the name
        // it was created with.
        hearts.pill.GameObject.Name = "OpenHeartsPopUpPanel";
        var timer = GameUi.Label(hearts.pill.Transform, "HeartsChargeTime", "", 54, Palette.Cream, TextAnchor.MiddleCenter, bold: true, outline: 2);
        GameUi.Place(timer.GameObject, new Vector2(0.64f, 0.5f), new Vector2(200, 100), new Vector2(0, 4));
        hud.HeartsChargeTimeText = timer;

        var settings = RoundButton(banner.Transform, art, "OpenSettings", GameUi.Icon(game, "gear"), hud.OpenSettings);
        GameUi.Place(settings.GameObject, new Vector2(1, 1), new Vector2(140, 140), new Vector2(-95, -100));

        BuildTip(canvas, art, hud, content);
    }

    /// <summary>
    /// Returns the button unplaced: the caller sets its anchor and its size, which should match the
    /// 140 the disc is drawn at to keep the rim sharp.
    /// </summary>
    private static Button RoundButton(Transform parent, UiArt art, string name, Engine.Resources.Sprite? icon, Action onClick)
    {
        var face = GameUi.Picture(parent, name, art.Disc(140, Palette.Dusk, Palette.Night, Palette.Cream, 7), raycast: true);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        var glyph = GameUi.Picture(face.Transform, "Icon", icon);
        GameUi.Place(glyph.GameObject, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(0, 2));
        return button;
    }

    private static (Image pill, Text count) Pill(Transform parent, UiArt art, string name, Engine.Resources.Sprite? icon, Color accent, Vector2 at, float width)
    {
        var pill = GameUi.Panel(parent, name, new Vector2(width, 120), Palette.Ink.WithAlpha(0.8f), Palette.Ink.WithAlpha(0.92f),
            radius: 58, border: accent, borderWidth: 6);
        GameUi.Place(pill.GameObject, new Vector2(0, 1), new Vector2(width, 120), at);
        var badge = GameUi.Picture(pill.Transform, "Icon", icon);
        GameUi.Place(badge.GameObject, new Vector2(0, 0.5f), new Vector2(136, 136), new Vector2(36, 4));
        var count = GameUi.Label(pill.Transform, "Count", "0", 70, Color.White, TextAnchor.MiddleCenter, bold: true, outline: 3);
        // The text box gives up 150 units to the badge and margins, so the 310 coin pill gets 160
        // and the 340 hearts pill 190. The width must stay above 150.
        GameUi.Place(count.GameObject, new Vector2(0.58f, 0.5f), new Vector2(width - 150, 110), new Vector2(0, 4));
        return (pill, count);
    }

    private static void BuildTip(Canvas canvas, UiArt art, LevelSelectUIController hud, MapContent content)
    {
        var tip = GameUi.Panel(canvas.Transform, "Tooltip", new Vector2(380, 150), Palette.Panel, Palette.Cream, radius: 40,
            border: Palette.PanelEdge, borderWidth: 5, shadow: 12);
        // The pivot is the middle of the bottom edge, so the panel stands above whatever point the
        // HUD controller moves it to. It hangs from the canvas, not the column, and does not slide
        // with the banner.
        var rt = GameUi.Place(tip.GameObject, Vector2.Zero, new Vector2(380, 150), Vector2.Zero, new Vector2(0.5f, 0));
        var text = GameUi.Label(tip.Transform, "Text", "", 56, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        GameUi.Place(text.GameObject, new Vector2(0.5f, 0.68f), new Vector2(360, 70), Vector2.Zero);
        hud.tip = rt;
        hud.tipText = text;
        // Both star pictures are stored before the loop, which reads the unlit one; the controller
        // keeps the pair for switching stars later.
        hud.tipStarOn = content.Sprite("star_on");
        hud.tipStarOff = content.Sprite("star_off");
        for (var i = 0; i < 3; i++)
        {
            var star = GameUi.Picture(tip.Transform, $"Star_{i + 1}", hud.tipStarOff);
            // Offsets are -58, 0 and 58; at 52 wide the stars have gaps of 6. They join the list
            // from left to right, so index 0 is the left star.
            GameUi.Place(star.GameObject, new Vector2(0.5f, 0.3f), new Vector2(52, 52), new Vector2((i - 1) * 58, 0));
            hud.tipStars.Add(star);
        }
    }
}
