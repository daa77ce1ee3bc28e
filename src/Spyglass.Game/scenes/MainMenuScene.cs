/*
 * Builds the home screen's object tree in a single call to Build, under one canvas. Build adds the
 * menu controller before the play button, the leave window and the tab bar, because each of them
 * is handed it. Siblings are layered in the order they are created, so moving a call also changes
 * what covers what. Rays and StockBar fill in their own branches, the latter making both counters
 * through Pill. No static state is kept; what moves later is driven by endless tweens and by
 * components attached here.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>The home menu: the title over its rays, the player's coins and hearts, the way into the map, the tab bar and the leave window.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "MenuCanvas");
        var root = canvas.Transform;
        var game = scene.Game;
        var art = UiArt.For(game);
        var menu = canvas.GameObject.AddComponent<UImanager>();

        // The picture is generated at only 270 by 480 and stretched over the canvas, so its own
        // aspect has to be given up or screens of another shape would show uncovered strips.
        var backdrop = GameUi.Picture(root, "Backdrop", art.Backdrop(270, 480, Color.FromHex("#2E2A6B"), Color.FromHex("#E07A5F"), spots: 9, seed: 3));
        backdrop.PreserveAspect = false;
        GameUi.Stretch(backdrop.GameObject);
        // The title's glow is gold like the rays over it, so it looks the same under them as over them; drawn
        // here, next to the backdrop, it stays still with it and is not filled anew each frame.
        var glow = GameUi.Picture(root, "TitleGlow", art.Disc(600, Palette.Gold.WithAlpha(0.45f), Palette.Gold.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.7f), new Vector2(760, 760), Vector2.Zero);

        // Scattered things to find, as a hint of what the game is about.
        string[] props = ["magnifying-glass-tilted-left", "star", "gem-stone", "books", "wrapped-gift", "light-bulb", "crown", "stopwatch"];
        Vector2[] spots = [new(0.12f, 0.30f), new(0.86f, 0.27f), new(0.2f, 0.16f), new(0.8f, 0.12f), new(0.52f, 0.1f), new(0.9f, 0.47f), new(0.1f, 0.5f), new(0.35f, 0.23f)];
        // Names and spots are paired by index, so a new prop needs a spot at the same position in
        // the second array; with fewer spots than props the lookup throws.
        for (var i = 0; i < props.Length; i++)
        {
            var prop = GameUi.Picture(root, "Prop" + i, GameUi.Icon(game, props[i]), Color.White.WithAlpha(0.8f));
            var rt = GameUi.Place(prop.GameObject, spots[i], new Vector2(150, 150), Vector2.Zero);
            // A fixed scatter of tilts from -25 to 24 degrees, the same on each run: prop 0 gets
            // -25, prop 1 gets 12, prop 2 gets 74 % 50 - 25 = -1.
            rt.LocalRotation = (i * 37 % 50) - 25;
            // The target is worked out from the position Place has just set, so this must come
            // after it. Durations grow from 1.6 to 2.51 seconds, which keeps the props from
            // bobbing in step.
            rt.DOLocalMoveY(rt.LocalPosition.Y + 18, 1.6f + i * 0.13f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        StockBar(root, art);

        Rays(root, art, new Vector2(0.5f, 0.7f));
        var glass = GameUi.Picture(root, "TitleSpyglass", GameUi.Icon(game, "telescope"));
        var glassRt = GameUi.Place(glass.GameObject, new Vector2(0.5f, 0.72f), new Vector2(420, 420), Vector2.Zero);
        glassRt.DOLocalRotate(6, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var title = GameUi.Label(root, "Title", "Spyglass", 200, Palette.Gold, bold: true, outline: 7);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 0.57f), new Vector2(1040, 250), Vector2.Zero);
        var tag = GameUi.Label(root, "Tagline", "find what's hidden", 64, Palette.Cream);
        GameUi.Place(tag.GameObject, new Vector2(0.5f, 0.5f), new Vector2(900, 90), Vector2.Zero);

        var play = GameUi.Button(root, "PlayButton", "Play", new Vector2(620, 210), Palette.Leaf, Palette.LeafDeep, menu.OpenMap, 96);
        var playRt = GameUi.Place(play.GameObject, new Vector2(0.5f, 0.38f), new Vector2(620, 210), Vector2.Zero);
        playRt.DOScale(1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        menu.leaveUI = LeaveWindow.Build(scene, menu);
        menu.tabGroup = HomeTabBar.Build(scene, menu);
    }

    /// <summary>A slow fan of light behind the title.</summary>
    private static void Rays(Transform root, UiArt art, Vector2 anchor)
    {
        var rays = UiFactory.Create("Rays", root);
        // The holder is just a small pivot point at the title; the beams reach far outside its 10
        // by 10 box, and turning the holder turns them together.
        GameUi.Place(rays, anchor, new Vector2(10, 10), Vector2.Zero);
        var beam = art.Panel(120, 620, 50, Palette.Gold.WithAlpha(0.32f), Palette.Gold.WithAlpha(0));
        const int count = 12;
        for (var i = 0; i < count; i++)
        {
            var ray = GameUi.Picture(rays.Transform, "Ray" + i, beam);
            ray.PreserveAspect = false;
            // With the pivot at the middle of its top edge, each beam hangs from the holder's
            // centre and rotates about that point instead of its own middle.
            var rt = GameUi.Place(ray.GameObject, new Vector2(0.5f, 0.5f), new Vector2(120, 620), Vector2.Zero, new Vector2(0.5f, 1));
            // Twelve beams stand 30 degrees apart, so beam 3 is at 90. The float keeps the step
            // exact for counts that do not divide 360.
            rt.LocalRotation = i * 360f / count;
        }
        rays.AddComponent<RayAnimation>();
    }

    /// <summary>Coins and hearts in two pills along the top edge.</summary>
    private static void StockBar(Transform root, UiArt art)
    {
        Pill(root, art, "Coins", "coin", StockKind.Coins, new Vector2(0.27f, 1), Palette.Gold);
        Pill(root, art, "Hearts", "red-heart", StockKind.Hearts, new Vector2(0.73f, 1), Palette.Berry);
    }

    private static void Pill(Transform root, UiArt art, string name, string icon, StockKind kind, Vector2 anchor, Color accent)
    {
        var pill = GameUi.Panel(root, name, new Vector2(380, 130), Palette.Ink.WithAlpha(0.75f), Palette.Ink.WithAlpha(0.9f),
            radius: 62, border: accent, borderWidth: 6);
        // The pivot is the centre, so a drop of 110 less half the 130 height leaves 45 units
        // between the pill and the top edge.
        GameUi.Place(pill.GameObject, anchor, new Vector2(380, 130), new Vector2(0, -110), new Vector2(0.5f, 0.5f));
        var badge = GameUi.Picture(pill.Transform, "Icon", GameUi.Icon(root.Game, icon));
        GameUi.Place(badge.GameObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(40, 4));
        var count = GameUi.Label(pill.Transform, "Count", "0", 76, Color.White, TextAnchor.MiddleCenter, bold: true, outline: 3);
        GameUi.Place(count.GameObject, new Vector2(0.6f, 0.5f), new Vector2(230, 120), new Vector2(0, 4));
        // Coins have a component of their own; another kind falls to StockDisplay, which is told
        // which stock to show. Both take over the label, whose "0" is a starting text.
        if (kind == StockKind.Coins) pill.GameObject.AddComponent(new CoinBanner { coinText = count });
        else pill.GameObject.AddComponent(new StockDisplay { kind = kind, label = count });
    }
}
