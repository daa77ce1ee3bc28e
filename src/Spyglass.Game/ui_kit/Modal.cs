using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;

namespace Spyglass.Game.UiKit;

/// <summary>
/// The pieces of a modal window: the dim backdrop that takes every tap outside the window, the window's
/// panel with its title ribbon and × button (the pop-in is the panel's <see cref="AnimationUI"/>).
/// </summary>
public static class Modal
{
    /// <summary>A full-screen dim over everything below; it takes the taps, so nothing under it reacts.</summary>
    public static Image Backdrop(Transform root, float alpha = 0.72f)
    {
        var dim = GameUi.Picture(root, "Backdrop", null, Palette.Night.WithAlpha(alpha), raycast: true);
        GameUi.Stretch(dim.GameObject);
        return dim;
    }

    /// <summary>
    /// A window of <paramref name="size"/> centred on the screen, with a title ribbon from
    /// <paramref name="table"/>/<paramref name="titleEntry"/> and a × named <paramref name="closeName"/>.
    /// </summary>
    public static Image Window(Transform root, string name, Vector2 size, string table, string titleEntry, Color ribbon,
        string closeName, Action onClose, out Button close)
    {
        var panel = GameUi.Panel(root, name, size, Palette.Panel, Palette.Cream, radius: 64, border: Palette.PanelEdge, borderWidth: 8, shadow: 26);
        panel.RaycastTarget = true;
        GameUi.Place(panel.GameObject, new Vector2(0.5f, 0.5f), size, Vector2.Zero);

        var band = GameUi.Panel(panel.Transform, "Ribbon", new Vector2(size.X * 0.78f, 150), ribbon, Color.Lerp(ribbon, Palette.Ink, 0.25f),
            radius: 60, border: Color.White.WithAlpha(0.9f), borderWidth: 6, shadow: 14);
        GameUi.Place(band.GameObject, new Vector2(0.5f, 1), new Vector2(size.X * 0.78f, 150), new Vector2(0, 0));
        var title = Localized.Label(band.Transform, "Title", table, titleEntry, 74, Color.White, bold: true, outline: 4);
        GameUi.Stretch(title.GameObject);
        ((RectTransform)title.Transform).OffsetMin = new Vector2(30, 12);
        ((RectTransform)title.Transform).OffsetMax = new Vector2(-30, 0);
        title.BestFit = true;
        title.MinFontSize = 40;

        close = CloseButton(panel.Transform, closeName, onClose);
        GameUi.Place(close.GameObject, new Vector2(1, 1), new Vector2(130, 130), new Vector2(-26, -26));
        return panel;
    }

    /// <summary>The round × of a window.</summary>
    public static Button CloseButton(Transform parent, string name, Action onClose)
    {
        var art = UiArt.For(parent.Game);
        var disc = GameUi.Picture(parent, name, art.Disc(130, Palette.Berry, Color.FromHex("#D9486A"), Color.White, 8), raycast: true);
        var cross = GameUi.Label(disc.Transform, "Label", "×", 92, Color.White, bold: true, outline: 3);
        GameUi.Stretch(cross.GameObject);
        ((RectTransform)cross.Transform).OffsetMin = new Vector2(0, 8);
        var button = disc.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(onClose);
        return button;
    }
}
