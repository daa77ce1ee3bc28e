using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>
/// The templates a round makes copies of: the bar entry, the blocker over the art, the hint circle and
/// the found-object effect. Installed on the game manager the first time a round screen is built.
/// </summary>
public static class RoundPrefabs
{
    public const float EntrySize = 170;
    public const float HintCircleSize = 300;

    public static void Install(GameManager gm)
    {
        var game = gm.Game;
        gm.gamePrefabs.ItemPrefab ??= ItemEntry(game);
        gm.gamePrefabs.TempBlocker ??= Blocker();
        gm.hintCirclePrefab ??= HintCircle(game);
        gm.findObjectEffectPrefab ??= FoundEffect(game);
    }

    private static Template Ui(string name, Action<GameObject> build) => new(name, build, (parent, n) => UiFactory.Create(n, parent));

    /// <summary>A slot of the bar: a cream tile whose first child is the object's picture; the name shows on hover.</summary>
    private static Template ItemEntry(GameInstance game) => Ui("ItemEntry", root =>
    {
        var art = UiArt.For(game);
        var tile = root.AddComponent(new Image
        {
            Sprite = art.Panel((int)EntrySize, (int)EntrySize, 36, Palette.Panel, Palette.Cream, Palette.PanelEdge, 6, 8),
            RaycastTarget = true,
        });
        ((RectTransform)root.Transform).SizeDelta = new Vector2(EntrySize, EntrySize);
        var pic = GameUi.Picture(root.Transform, "Picture", null);
        pic.PreserveAspect = true;
        var rt = GameUi.Stretch(pic.GameObject);
        rt.OffsetMin = new Vector2(20, 24);
        rt.OffsetMax = new Vector2(-20, -18);

        var bubble = GameUi.Panel(root.Transform, "NameTag", new Vector2(340, 80), Palette.Ink, Palette.Night, radius: 34, border: Palette.Gold, borderWidth: 4);
        GameUi.Place(bubble.GameObject, new Vector2(0.5f, 1), new Vector2(340, 80), new Vector2(0, 52));
        var name = GameUi.Label(bubble.Transform, "Name", "", 40, Color.White, bold: true);
        name.BestFit = true;
        name.MinFontSize = 22;
        GameUi.Stretch(name.GameObject).OffsetMin = new Vector2(12, 6);
        ((RectTransform)name.Transform).OffsetMax = new Vector2(-12, 0);
        root.AddComponent(new ItemLabel { bubble = bubble.GameObject, text = name });
        _ = tile;
    });

    /// <summary>Covers the whole art and swallows taps until the clock first runs.</summary>
    private static Template Blocker() => Ui("TempBlocker", root =>
    {
        root.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        root.AddComponent<TempBlockerWheel>();
        ((RectTransform)root.Transform).Stretch();
    });

    /// <summary>A double ring, white outside and dark inside, that reads on any art; it never catches taps.</summary>
    private static Template HintCircle(GameInstance game) => Ui("HintCircle", root =>
    {
        var art = UiArt.For(game);
        var s = (int)HintCircleSize;
        root.AddComponent(new Image { Sprite = art.Disc(s, Color.White.WithAlpha(0.12f), Color.White.WithAlpha(0.2f), Color.White, 16), RaycastTarget = false });
        ((RectTransform)root.Transform).SizeDelta = new Vector2(HintCircleSize);
        var inner = GameUi.Picture(root.Transform, "Inner", art.Disc(s - 28, Color.Clear, Color.Clear, Palette.Ink, 11));
        GameUi.Place(inner.GameObject, new Vector2(0.5f, 0.5f), new Vector2(HintCircleSize - 28), Vector2.Zero);
        var glow = GameUi.Picture(root.Transform, "Glow", art.Disc(s - 56, Color.Clear, Color.Clear, Palette.Gold, 8));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.5f), new Vector2(HintCircleSize - 56), Vector2.Zero);
    });

    /// <summary>A sparkle that flies into the bar with a burst of stars; it removes itself after its shrink.</summary>
    private static Template FoundEffect(GameInstance game) => Ui("FoundEffect", root =>
    {
        ((RectTransform)root.Transform).SizeDelta = new Vector2(10, 10);
        var flyer = UiFactory.Create("Flyer", root.Transform);
        ((RectTransform)flyer.Transform).SizeDelta = new Vector2(150, 150);
        var glow = GameUi.Picture(flyer.Transform, "Glow", UiArt.For(game).Disc(128, Palette.Gold.WithAlpha(0.8f), Palette.Gold.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
        var spark = GameUi.Picture(flyer.Transform, "Sparkle", GameUi.Icon(game, "sparkles"));
        GameUi.Place(spark.GameObject, new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero);
        var burst = flyer.AddComponent(new UiParticleBurst { sprite = GameUi.Icon(game, "star"), count = 9, distance = 170, size = 46 });
        flyer.AddComponent(new PickUpPath { effects = [burst] });
        root.Destroy(PickUpPath.FlightTime + PickUpPath.ShrinkTime + 0.25f);
    });
}
