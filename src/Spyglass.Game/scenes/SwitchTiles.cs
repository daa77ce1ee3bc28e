using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>The on/off tiles of the music, effects and vibration switches, one look for settings and pause.</summary>
internal static class SwitchTiles
{
    public static readonly Vector2 Size = new(220, 220);

    public static (Sprite on, Sprite off) Art(GameInstance game)
    {
        var art = UiArt.For(game);
        var on = art.Panel(220, 220, 60, Palette.Leaf, Palette.LeafDeep, Color.White, 7, 12);
        var off = art.Panel(220, 220, 60, Color.FromHex("#B9B2C8"), Color.FromHex("#7D7690"), Color.White, 7, 12);
        // Named, so the UI tree tells a switch that is on from one that is off.
        return (new Sprite(on.Texture, on.X, on.Y, on.Width, on.Height, "switch-on"), new Sprite(off.Texture, off.X, off.Y, off.Width, off.Height, "switch-off"));
    }

    /// <summary>
    /// The vibration switch's label entry: a desktop has no vibrating motor (and no pad is supported), so
    /// there the same switch drives the screen shake and says so.
    /// </summary>
    public static string VibrationEntry(GameInstance game) =>
        game.Platform.RuntimePlatform is "Android" or "IPhonePlayer" ? "Vibration" : "ScreenShake";

    /// <summary>A switch tile named after its handler, its icon, and its label below it.</summary>
    public static Image Create(Transform parent, string name, string icon, string table, string entry, Vector2 position, Sprite onSprite, Action onClick)
    {
        var image = GameUi.Picture(parent, name, onSprite, raycast: true);
        image.PreserveAspect = false;
        GameUi.Place(image.GameObject, new Vector2(0.5f, 0.5f), Size, position);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        image.GameObject.AddComponent<AnimateButton>();
        var pic = GameUi.Picture(image.Transform, "Icon", GameUi.Icon(parent.Game, icon));
        GameUi.Place(pic.GameObject, new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(0, 10));
        var label = Localized.Label(parent, name + "Label", table, entry, 44, Palette.Ink, bold: true);
        GameUi.Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(260, 70), position + new Vector2(0, -150));
        label.BestFit = true;
        label.MinFontSize = 28;
        return image;
    }
}
