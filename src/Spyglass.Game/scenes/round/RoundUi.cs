/*
 * Supplies the parts the round panels are put together from, each a thin layer over GameUi that
 * adds what these screens share: the "Round" text table, tap handling and the squeeze on buttons.
 * Callers pass a parent and get back the component or object to place further. TextButton and
 * Ribbon get their translated text in the same way as Localized. Greyed stands apart: it computes
 * a grey copy of a sprite and keeps it in a cache registered on the game.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;
using Spyglass.Game.Localization;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>The round screens' building blocks: cards, icon buttons, localized labels, dimmers.</summary>
internal static class RoundUi
{
    public const string Table = "Round";

    /// <summary>A label bound to the "Round" table entry <paramref name="key"/>.</summary>
    public static Text Localized(Transform parent, string name, string key, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, float outline = 0, bool body = false)
    {
        // The key serves as the first text and stays visible until the localize component writes
        // the table's entry.
        var label = GameUi.Label(parent, name, key, size, color, align, bold, display: !body, outline: outline);
        // Translations differ in length, so the text may break into lines instead of running past
        // its box.
        label.Wrap = true;
        label.GameObject.AddComponent(new LocalizeStringEvent { Target = label }).SetReference(Table, key);
        return label;
    }

    /// <summary>A rounded cream card with a gold edge, the look of every round panel.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var card = GameUi.Panel(parent, name, size, Palette.Panel, Palette.Cream, radius: 64, border: Palette.PanelEdge, borderWidth: 10, shadow: 24);
        // A tap on the card's empty area stops at the card.
        card.RaycastTarget = true;
        GameUi.Place(card.GameObject, anchor ?? new Vector2(0.5f, 0.5f), size, position);
        return card;
    }

    /// <summary>A ribbon title across the top edge of a card.</summary>
    public static Text Ribbon(Transform card, string key, Color top, Color bottom, float width = 760)
    {
        var ribbon = GameUi.Panel(card, "Ribbon", new Vector2(width, 150), top, bottom, radius: 56, border: Color.White.WithAlpha(0.9f), borderWidth: 7, shadow: 12);
        GameUi.Place(ribbon.GameObject, new Vector2(0.5f, 1), new Vector2(width, 150), new Vector2(0, 0));
        var title = Localized(ribbon.Transform, "Title", key, 78, Color.White, bold: true, outline: 4);
        // Fills the ribbon, then insets it by 20 at the sides and 14 at the bottom only, which
        // lifts the centred title by 7.
        GameUi.Stretch(title.GameObject);
        ((RectTransform)title.Transform).OffsetMin = new Vector2(20, 14);
        ((RectTransform)title.Transform).OffsetMax = new Vector2(-20, 0);
        return title;
    }

    /// <summary>A full-screen dim layer that catches every tap behind a panel.</summary>
    public static GameObject Dimmer(Transform parent, string name, float alpha = 0.6f)
    {
        // No sprite, just a flat colour that takes taps. Add it before the card it belongs to, or
        // it covers that card and takes its taps as well.
        var dim = GameUi.Picture(parent, name, null, Palette.Night.WithAlpha(alpha), raycast: true);
        GameUi.Stretch(dim.GameObject);
        return dim.GameObject;
    }

    /// <summary>A text button bound to <paramref name="key"/>; squeezes when tapped.</summary>
    public static Button TextButton(Transform parent, string name, string key, Vector2 size, Color top, Color bottom, Action onClick,
        float fontSize = 64, string? icon = null)
    {
        var button = GameUi.Button(parent, name, key, size, top, bottom, onClick, fontSize);
        // Relies on GameUi.Button naming its text child "Label". The lookups are not checked, so a
        // renamed child ends in a NullReferenceException here.
        var label = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        label.GameObject.AddComponent(new LocalizeStringEvent { Target = label }).SetReference(Table, key);
        if (icon is not null)
        {
            var pic = GameUi.Picture(button.Transform, "Icon", GameUi.Icon(parent.Game, icon));
            // Scaled from the button's height: at 160 the icon is 115.2 wide and placed at 80, and
            // the label's left inset becomes 120 to make room for it.
            GameUi.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(size.Y * 0.72f, size.Y * 0.72f), new Vector2(size.Y * 0.5f, 6));
            ((RectTransform)label.Transform).OffsetMin = new Vector2(size.Y * 0.75f, 10);
        }
        button.GameObject.AddComponent<AnimateButton>();
        return button;
    }

    /// <summary>A round button showing an icon; squeezes when tapped.</summary>
    public static Button IconButton(Transform parent, string name, string icon, float size, Color top, Color bottom, Action onClick)
    {
        // Nearly half the size, so the square panel looks round: at 150 the radius is 67.
        var image = GameUi.Panel(parent, name, new Vector2(size, size), top, bottom, radius: size * 0.5f - 8, border: Color.White.WithAlpha(0.95f), borderWidth: 7, shadow: 12);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var pic = GameUi.Picture(image.Transform, "Icon", GameUi.Icon(parent.Game, icon));
        GameUi.Place(pic.GameObject, new Vector2(0.5f, 0.5f), new Vector2(size * 0.62f, size * 0.62f), new Vector2(0, 4));
        button.GameObject.AddComponent<AnimateButton>();
        return button;
    }

    /// <summary>The picture of <paramref name="sprite"/> in greys, for lost stars.</summary>
    public static Sprite? Greyed(GameInstance game, Sprite? sprite)
    {
        // A missing icon gives a missing grey icon, not an error.
        if (sprite is null) return null;
        // The cache hangs on the game, so it is shared by all round screens built in it. The first
        // call makes it; later calls find it and register the same one again.
        var cache = game.GetService<GreyCache>() ?? new GreyCache();
        game.SetService(cache);
        if (cache.Sprites.TryGetValue(sprite, out var made)) return made;
        var src = sprite.Texture.CopyPixels();
        var px = new byte[src.Length];
        // Four bytes per pixel, with alpha last.
        for (var i = 0; i < src.Length; i += 4)
        {
            // Weighted brightness; the weights add up to 1, so the result stays within a byte.
            var l = (byte)Math.Clamp(src[i] * 0.3f + src[i + 1] * 0.59f + src[i + 2] * 0.11f, 0, 255);
            // Squeezes brightness into 80 to 194, so black turns dark grey and white loses its
            // glare. For (255, 200, 0) the brightness is 194, the grey 167, and the blue channel
            // 181 for a cool tint.
            var g = (byte)(80 + l * 0.45f);
            px[i] = g;
            px[i + 1] = g;
            px[i + 2] = (byte)Math.Min(255, g + 14);
            // Alpha is copied as it is, so the star keeps its outline and soft edges.
            px[i + 3] = src[i + 3];
        }
        made = new Sprite(new Texture(sprite.Texture.Name + ":grey", sprite.Texture.Width, sprite.Texture.Height, px), sprite.Name + ":grey");
        cache.Sprites[sprite] = made;
        return made;
    }

    private sealed class GreyCache
    {
        /// <summary>
        /// Maps a source sprite to its grey copy. Entries are never removed, so each copy lives as
        /// long as the cache.
        /// </summary>
        public readonly Dictionary<Sprite, Sprite> Sprites = new();
    }
}
