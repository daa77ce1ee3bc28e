using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The home menu's tab bar along the bottom edge, over the screens it opens: map, album, leaderboard,
/// settings and home (the default). Each tab sits on its own anchor, so its rest height never depends on
/// the window's size.
/// <code>
/// TabBarCanvas
///   TabBar               TabGroup
///     Row/Tab_Map, Tab_Collection, Tab_Leaderboard, Tab_Settings, Tab_Home   TabButton: Label, Picture
/// </code>
/// </summary>
internal static class HomeTabBar
{
    public const string Table = "Home";
    public const float BarHeight = 200;
    private static readonly Vector2 TabSize = new(190, 170);

    public static TabGroup Build(Scene scene, UImanager menu)
    {
        var canvas = UiLayers.CreateCanvas(scene, "TabBarCanvas", UiLayer.HomeTabBar);
        var game = scene.Game;
        var art = UiArt.For(game);
        var bar = GameUi.Panel(canvas.Transform, "TabBar", new Vector2(1080, BarHeight), Palette.Dusk.WithAlpha(0.96f), Palette.Night, radius: 0,
            border: Palette.Gold.WithAlpha(0.6f), borderWidth: 0);
        bar.RaycastTarget = true; // a tap between two tabs is not a tap on the screen below
        var barRt = (RectTransform)bar.Transform;
        barRt.AnchorMin = new Vector2(0, 0);
        barRt.AnchorMax = new Vector2(1, 0);
        barRt.Pivot = new Vector2(0.5f, 0);
        barRt.SizeDelta = new Vector2(0, BarHeight);
        barRt.AnchoredPosition = Vector2.Zero;
        var group = bar.GameObject.AddComponent<TabGroup>();
        // The tabs keep to the portrait column in a wide window.
        var row = UiFactory.Create("Row", bar.Transform);
        var rowRt = (RectTransform)row.Transform;
        rowRt.AnchorMin = new Vector2(0.5f, 0);
        rowRt.AnchorMax = new Vector2(0.5f, 1);
        rowRt.SizeDelta = new Vector2(1080, 0);

        var active = art.Panel((int)TabSize.X, (int)TabSize.Y, 44, Palette.Gold, Palette.GoldDeep, Color.White, 6, 10);
        var inactive = art.Panel((int)TabSize.X, (int)TabSize.Y, 44, Palette.Dusk, Color.Lerp(Palette.Dusk, Palette.Night, 0.5f), Palette.Gold.WithAlpha(0.35f), 4, 0);
        (string name, string icon, string entry, Action? open)[] tabs =
        [
            ("Tab_Map", "world-map", "Map", menu.OpenMap),
            ("Tab_Collection", "books", "Collection", menu.OpenCollection),
            ("Tab_Leaderboard", "trophy", "Leaderboard", menu.OpenLeaderboard),
            ("Tab_Settings", "gear", "Settings", menu.OpenSettings),
            ("Tab_Home", "house", "Home", null),
        ];
        for (var i = 0; i < tabs.Length; i++)
        {
            var (name, icon, entry, open) = tabs[i];
            var image = GameUi.Picture(row.Transform, name, inactive, raycast: true);
            image.PreserveAspect = false;
            GameUi.Place(image.GameObject, new Vector2((i + 0.5f) / tabs.Length, 0), TabSize, new Vector2(0, 14), new Vector2(0.5f, 0));
            var label = Localized.Label(image.Transform, "Label", Table, entry, 38, Color.White, outline: 3);
            GameUi.Place(label.GameObject, new Vector2(0.5f, 0), new Vector2(180, 50), new Vector2(0, 30));
            label.BestFit = true;
            label.MinFontSize = 24;
            var picture = GameUi.Picture(image.Transform, "Picture", GameUi.Icon(game, icon));
            GameUi.Place(picture.GameObject, new Vector2(0.5f, 1), new Vector2(96, 96), new Vector2(0, -60));
            var tab = image.GameObject.AddComponent(new TabButton
            {
                tabGroup = group,
                Icon = image,
                ActiveIcon = active,
                InactiveIcon = inactive,
                IsDefaultTab = open is null,
            });
            if (open is not null) tab.OnTabSelected.AddListener(open);
        }
        group.keysAllowed = () => !menu.IsLeaveWindowOpen && !menu.IsCoveredByWindow;
        return group;
    }
}
