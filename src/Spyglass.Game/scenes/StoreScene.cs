/*
 * Builds the coin store: a dimmed background, a window with the coin balance, and a scrolling list
 * of entries that explain where coins come from. Build fills the fields of a StoreUIController as
 * it goes, then attaches it to the canvas together with StoreFit, which asks the controller to
 * refit the list whenever the screen version changes. VideoEntry makes the one entry with a
 * button, Entry makes the purely informative ones, and both start from the frame that EntryPanel
 * draws. The layout group stacks entries in the order they are created, so the calls in Build set
 * the order on screen.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Ads;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The coin store (scene "01_Store"): the balance, the video entry that pays 10 coins, and where else
/// coins come from, in a list that scrolls by drag and by wheel.
/// <code>
/// StoreCanvas                 StoreUIController
///   Background                CanvasGroup: dim that takes every tap
///   Window                    CloseStore (×), Balance/Coins
///     Items                   ScrollRect
///       Viewport/Content      the content, fitted to its entries
///         ItemsGroup          VerticalLayoutGroup: VideoCoins (WatchAdForCoins), Stars, Album, EagleEye, Hearts, NoPurchases
/// </code>
/// </summary>
public static class StoreScene
{
    /// <summary>
    /// The text table for the whole store, including the state texts on the video button.
    /// </summary>
    public const string Table = "Store";

    private static readonly Vector2 WindowSize = new(960, 1560);
    /// <summary>
    /// The layout group does not resize its children, so this is the final size of an entry. A
    /// width of 840 leaves 20 on each side of the 880 wide list.
    /// </summary>
    private static readonly Vector2 EntrySize = new(840, 220);

    public static void Build(Scene scene)
    {
        var canvas = UiLayers.CreateCanvas(scene, "StoreCanvas", UiLayers.For(Core.SceneIndexes.STORE));
        var root = canvas.Transform;
        var game = scene.Game;
        var store = new StoreUIController();

        var back = UiFactory.Create("Background", root);
        GameUi.Stretch(back);
        // Sits on the background only, so changing its alpha dims the scene beneath without
        // affecting the store window.
        store.background = back.AddComponent(new CanvasGroup());
        Modal.Backdrop(back.Transform, 0.78f);

        var panel = Modal.Window(root, "Window", WindowSize, Table, "Title", Palette.GoldDeep, "CloseStore", store.CloseStore, out var close);
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        var p = panel.Transform;

        var balance = GameUi.Panel(p, "Balance", new Vector2(520, 150), Palette.Ink.WithAlpha(0.85f), Palette.Ink, radius: 75,
            border: Palette.Gold, borderWidth: 6, shadow: 10);
        // Hangs from the window's top edge and covers 115 to 265 below it. The list under it
        // begins 320 below the top (1560 - 40 - 1200), which leaves 55 between them.
        GameUi.Place(balance.GameObject, new Vector2(0.5f, 1), new Vector2(520, 150), new Vector2(0, -190));
        var coin = GameUi.Picture(balance.Transform, "Coin", GameUi.Icon(game, "coin"));
        GameUi.Place(coin.GameObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(60, 4));
        store.CoinsUI = GameUi.Label(balance.Transform, "Coins", "0", 84, Color.White, bold: true, outline: 3);
        GameUi.Place(store.CoinsUI.GameObject, new Vector2(0.5f, 0.5f), new Vector2(300, 130), new Vector2(40, 4));

        var scroll = UiFactory.CreateScrollView("Items", p, new Vector2(880, 1200), horizontal: false, vertical: true);
        // Anchor and pivot are both at the bottom centre, so the 40 is the clear margin between
        // the list and the window's lower edge.
        GameUi.Place(scroll.GameObject, new Vector2(0.5f, 0), new Vector2(880, 1200), new Vector2(0, 40), new Vector2(0.5f, 0));
        scroll.Movement = ScrollRect.MovementType.Elastic;
        scroll.ScrollSensitivity = 90;
        var content = scroll.Content!;
        content.Pivot = new Vector2(0.5f, 0.5f);
        store.Content = content;

        var items = UiFactory.Create("ItemsGroup", content);
        var itemsRt = (RectTransform)items.Transform;
        // Spans the content's full width and hangs from its top, so that added entries extend the
        // list downwards.
        itemsRt.AnchorMin = new Vector2(0, 1);
        itemsRt.AnchorMax = new Vector2(1, 1);
        // Only stacks the entries and leaves their sizes alone. Five entries of 220, the note of
        // 110, five gaps of 28 and 40 of padding add up to 1390, more than the 1200 visible, which
        // is why the list scrolls.
        items.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 28,
            Padding = new RectOffset(0, 0, 20, 20),
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlWidth = false,
            ChildControlHeight = false,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        store.ItemsGroup = items;

        VideoEntry(items.Transform, store);
        Entry(items.Transform, "Stars", "glowing-star", Palette.Gold);
        Entry(items.Transform, "Album", "books", Palette.Sky);
        Entry(items.Transform, "EagleEye", "owl", Palette.Leaf);
        Entry(items.Transform, "Hearts", "red-heart", Palette.Berry);
        // The last child, so it closes the list. Its size is set by hand on the next line because
        // the layout group controls neither width nor height.
        var note = Localized.Label(items.Transform, "NoPurchases", Table, "NoPurchases", 44, Palette.Dusk);
        ((RectTransform)note.Transform).SizeDelta = new Vector2(800, 110);
        note.Wrap = true;

        canvas.GameObject.AddComponent(store);
        // Holds a direct reference to the controller, whose Content and ItemsGroup are already set
        // at this point for the fitting.
        canvas.GameObject.AddComponent(new StoreFit { store = store });
        panel.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
    }

    /// <summary>
    /// The common frame of an entry: a bordered panel with the icon on a pale disc. The accent
    /// colours the border and, at lower opacity, the disc, which covers 30 to 200 from the left
    /// edge, so texts have to start beyond that.
    /// </summary>
    private static Image EntryPanel(Transform items, string name, string icon, Color accent)
    {
        var entry = GameUi.Panel(items, name, EntrySize, Color.White, Palette.Cream, radius: 48, border: accent, borderWidth: 6, shadow: 12);
        var badge = GameUi.Picture(entry.Transform, "Badge", UiArt.For(items.Game).Disc(170, accent.WithAlpha(0.35f), accent.WithAlpha(0.1f)));
        GameUi.Place(badge.GameObject, new Vector2(0, 0.5f), new Vector2(170, 170), new Vector2(115, 4));
        var picture = GameUi.Picture(badge.Transform, "Icon", GameUi.Icon(items.Game, icon));
        GameUi.Place(picture.GameObject, new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero);
        return entry;
    }

    /// <summary>
    /// The key serves as the object's name and as the prefix of two text entries: "Stars" looks up
    /// "StarsTitle" and "StarsLine". A new entry needs both texts in the table.
    /// </summary>
    private static void Entry(Transform items, string key, string icon, Color accent)
    {
        var entry = EntryPanel(items, key, icon, accent);
        var title = Localized.Label(entry.Transform, "Title", Table, key + "Title", 58, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        // Same left edge as before, with room on the right for right-to-left text.
        GameUi.Place(title.GameObject, new Vector2(0, 0.5f), new Vector2(560, 80), new Vector2(520, 40));
        title.BestFit = true;
        title.MinFontSize = 34;
        var line = Localized.Label(entry.Transform, "Line", Table, key + "Line", 44, Palette.Dusk, TextAnchor.MiddleLeft);
        GameUi.Place(line.GameObject, new Vector2(0, 0.5f), new Vector2(560, 90), new Vector2(520, -40));
        line.Wrap = true;
        line.BestFit = true;
        line.MinFontSize = 28;
    }

    /// <summary>
    /// Has its own layout because the texts must share the row with a button: their boxes are 300
    /// wide here against 560 in Entry.
    /// </summary>
    private static void VideoEntry(Transform items, StoreUIController store)
    {
        var entry = EntryPanel(items, "VideoCoins", "money-bag", Palette.GoldDeep);
        var title = Localized.Label(entry.Transform, "Title", Table, "VideoTitle", 64, Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0, 0.5f), new Vector2(300, 90), new Vector2(380, 36));
        var line = Localized.Label(entry.Transform, "Line", Table, "VideoLine", 42, Palette.Dusk, TextAnchor.MiddleLeft);
        GameUi.Place(line.GameObject, new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(380, -44));
        line.BestFit = true;
        line.MinFontSize = 26;

        var size = new Vector2(300, 150);
        var button = GameUi.Button(entry.Transform, "WatchAdForCoins", "", size, Palette.Leaf, Palette.LeafDeep, store.WatchAdForCoins, 52);
        // Anchored to the entry's right edge, with its centre 175 inside it, so a 150 half width
        // leaves a margin of 25.
        GameUi.Place(button.GameObject, new Vector2(1, 0.5f), size, new Vector2(-175, 0));
        var label = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Localized.Bind(label, Table, "Watch");
        ((RectTransform)label.Transform).OffsetMin = new Vector2(0, 56);
        // Fills the strip that the label's raised bottom edge leaves free. Its pivot is at the
        // bottom, so it covers 8 to 64 above the button's lower edge.
        var state = GameUi.Label(button.Transform, "Line", "", 32, Color.White, bold: true, outline: 2);
        GameUi.Place(state.GameObject, new Vector2(0.5f, 0), new Vector2(270, 56), new Vector2(0, 8), new Vector2(0.5f, 0));
        state.BestFit = true;
        state.MinFontSize = 20;
        // Takes over the button and the empty state line; the ready text comes from this screen's
        // table, not from the one for pop-ups.
        button.GameObject.AddComponent(new RewardedAdButton { button = button, stateText = state, table = Table, readyEntry = "VideoReady" });
    }

    /// <summary>Fits the list once its entries are laid out, and again whenever the window changes size.</summary>
    private sealed class StoreFit : Behaviour
    {
        public StoreUIController? store;
        /// <summary>
        /// Starts at -1 so that it differs from the first real version and the list is fitted once
        /// without any change of size.
        /// </summary>
        private int screenVersion = -1;

        /// <summary>
        /// Works late in the frame, after ordinary updates, and compares one number when nothing
        /// has changed. If the version is 0, the first call fits the list and later ones return at
        /// once; a change to 1 triggers one more fit.
        /// </summary>
        protected override void LateUpdate()
        {
            if (screenVersion == Game.Screen.Version) return;
            // Recorded before the fit, so each version leads to a single attempt. With no
            // controller set, the version still counts as handled.
            screenVersion = Game.Screen.Version;
            store?.AdjustStoreScale();
        }
    }
}
