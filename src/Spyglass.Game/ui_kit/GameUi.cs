/*
 * Builds screen pieces in code and gives them shared fonts and colours. The label and picture
 * builders create a child of the given parent, add a graphic and return it, mostly leaving
 * position to the caller, who follows with Place or Stretch. Panels are pictures with generated
 * art, and buttons are panels with a label on top. Fonts, icons and art are looked up through
 * services of the game, which the builders reach through the parent.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>The game's two faces: a rounded display face for titles, and a body face that covers Arabic.</summary>
public sealed class GameFonts
{
    public required FontAsset Display { get; init; }
    public required FontAsset Body { get; init; }

    /// <summary>Loads the fonts from the built content (ui/fonts); without it, the backend's default face.</summary>
    public static GameFonts For(GameInstance game)
    {
        // The first result, built-in fallback included, is kept as a game service, so a resource
        // store registered after that call no longer changes the fonts.
        var fonts = game.GetService<GameFonts>();
        if (fonts is not null) return fonts;
        var store = game.GetService<ResourceStore>();
        FontAsset display = Text.BuiltinFont, body = Text.BuiltinFont;
        // This one file decides for both faces, so all four font files must ship together.
        if (store is not null && File.Exists(store.FullPath("ui/fonts/Fredoka_500Medium.ttf")))
        {
            display = store.LoadFont("ui/fonts/Fredoka_500Medium.ttf", "ui/fonts/Fredoka_700Bold.ttf");
            body = store.LoadFont("ui/fonts/NotoSansArabic_400Regular.ttf", "ui/fonts/NotoSansArabic_700Bold.ttf");
        }
        fonts = new GameFonts { Display = display, Body = body };
        game.SetService(fonts);
        return fonts;
    }
}

/// <summary>The game's palette.</summary>
public static class Palette
{
    /// <summary>
    /// Panel colours are part of the art's cache key: change a shade and pictures baked with the
    /// old one no longer match, so they are painted at run time.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#2B2140");
    public static readonly Color Cream = Color.FromHex("#FFF6E3");
    public static readonly Color Gold = Color.FromHex("#FFC94A");
    public static readonly Color GoldDeep = Color.FromHex("#E8912D");
    public static readonly Color Leaf = Color.FromHex("#5DD39E");
    public static readonly Color LeafDeep = Color.FromHex("#2E9E6B");
    public static readonly Color Sky = Color.FromHex("#6EC6FF");
    public static readonly Color SkyDeep = Color.FromHex("#3A7BD5");
    public static readonly Color Night = Color.FromHex("#1B1838");
    public static readonly Color Dusk = Color.FromHex("#4B2C72");
    public static readonly Color Berry = Color.FromHex("#FF6B8B");
    public static readonly Color Panel = Color.FromHex("#FFFDF7");
    public static readonly Color PanelEdge = Color.FromHex("#E9D8B4");
}

/// <summary>
/// Builders for the pieces screens are made of: labels, pictures, icons, panels and buttons, placed by
/// anchor and size in canvas units (the 1080×1920 reference).
/// </summary>
public static class GameUi
{
    /// <summary>
    /// Both anchors share one point, so the size is absolute and the position is the pivot's offset
    /// from that point. A window's × with anchor (1, 1) and position (-26, -26) has its centre 26
    /// units in from the top right corner on both axes.
    /// </summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Callers inset the result by setting OffsetMin or OffsetMax after this call.
    /// </summary>
    public static RectTransform Stretch(GameObject go)
    {
        var rt = (RectTransform)go.Transform;
        rt.Stretch();
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool display = true, float outline = 0)
    {
        var go = UiFactory.Create(name, parent);
        var fonts = GameFonts.For(parent.Game);
        // Labels take no raycasts, so a tap on a button's text reaches the image behind it.
        var label = go.AddComponent(new Text
        {
            Value = text,
            FontSize = size,
            Color = color,
            Alignment = align,
            Bold = bold,
            Font = display ? fonts.Display : fonts.Body,
            RaycastTarget = false,
        });
        // Fredoka has no Arabic letters: display labels follow the language's font.
        if (display) go.AddComponent(new Localization.LocalizeFont { IsOutline = bold || outline > 0 });
        if (outline > 0)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = Palette.Ink.WithAlpha(0.85f);
        }
        return label;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var go = UiFactory.Create(name, parent);
        // Without a sprite this is a plain rectangle of the colour, as modal backdrops use it, and
        // there is no aspect to preserve.
        return go.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = raycast, PreserveAspect = sprite is not null });
    }

    /// <summary>A picture from the built UI icons ("coin", "red-heart", ...), or an empty picture when missing.</summary>
    public static Sprite? Icon(GameInstance game, string name)
    {
        var store = game.GetService<ResourceStore>();
        // No store gives null silently; only an icon missing from an existing store is logged.
        if (store is null) return null;
        if (store.TryLoadSprite("ui/icons/" + name, out var sprite)) return sprite;
        game.Log.Warning($"UI icon '{name}' is missing from the built content");
        return null;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Color top, Color bottom, float radius = 48,
        Color? border = null, float borderWidth = 0, float shadow = 0)
    {
        var art = UiArt.For(parent.Game);
        // Colours are painted into the sprite, so the image itself stays white. Art takes whole
        // pixels (549.9 becomes 549) while the rectangle keeps the exact size. Each new size or
        // look adds a picture that stays cached.
        var sprite = art.Panel((int)size.X, (int)size.Y, radius, top, bottom, border ?? Color.Clear, borderWidth, shadow);
        var image = Picture(parent, name, sprite);
        // Picture turned this on because there is a sprite; off, the art fills the whole
        // rectangle.
        image.PreserveAspect = false;
        ((RectTransform)image.Transform).SizeDelta = size;
        return image;
    }

    /// <summary>A raised, rounded button with a label; the tint dims it while pressed.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color top, Color bottom,
        Action? onClick = null, float fontSize = 64)
    {
        // The corner radius follows the height: 130 units high gives 41.6.
        var image = Panel(parent, name, size, top, bottom, radius: size.Y * 0.32f, border: Color.White.WithAlpha(0.9f), borderWidth: 6, shadow: 14);
        // Panels ignore taps by default, and the label does too, so this image has to catch them.
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var text = Label(image.Transform, "Label", label, fontSize, Color.White, bold: true, outline: 3);
        // The label fills the button, then its bottom edge is raised by 10, which moves the
        // centred text up by 5.
        Stretch(text.GameObject);
        ((RectTransform)text.Transform).OffsetMin = new Vector2(0, 10);
        return button;
    }
}
