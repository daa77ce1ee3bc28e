/*
 * Puts together the album's canvas: backdrop, window, scrolling list, status line and claim offer.
 * Build creates the controller first as a plain object, fills its fields while the widgets are
 * made, and adds it to the canvas near the end. No page is made here; the controller receives
 * pageTemplate, which calls CollectionPage.Build with the shared art, along with templates for
 * tiles and reveals. Buttons call back into the same controller.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Collection;
using Spyglass.Game.Menus;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The collection album (scene "Collection"): one page per collection of the built content, in its
/// order, each with 4×2 tiles, a "5/8" counter and bar, and a "Claim 10" button once complete.
/// <code>
/// CollectionCanvas            CollectionUIController
///   Background                CanvasGroup: dim that takes every tap
///   Window                    CloseStore (×), Status (loading / failure)
///     Pages                   ScrollRect (wheel and drag)
///       Viewport/Content      VerticalLayoutGroup + ContentSizeFitter: Page_0, Page_1, …  (CollectionPage.Build)
///     ClaimOffer              the offer of everything that waits: coin, "x20", OnClaim
/// </code>
/// </summary>
public static class CollectionScene
{
    /// <summary>
    /// The string table for the album's texts, also read by CollectionPage, so both must keep to
    /// its entry names.
    /// </summary>
    public const string Table = "Collection";

    private static readonly Vector2 WindowSize = new(1000, 1520);

    // Lifted clear of the home menu's tab bar (its raised tab included).
    private const float WindowLift = 100;
    /// <summary>
    /// Leaves 30 units at each side of the window. Standing 40 above its foot, the list ends at
    /// 1370 of 1520, which keeps 150 for the title.
    /// </summary>
    private static readonly Vector2 ListSize = new(940, 1330);

    public static void Build(Scene scene)
    {
        var canvas = UiLayers.CreateCanvas(scene, "CollectionCanvas", UiLayers.For(Core.SceneIndexes.COLLECCTION));
        var root = canvas.Transform;
        var game = scene.Game;
        // Not yet a component: the widgets below need it for their callbacks, and it needs them in
        // its fields.
        var controller = new CollectionUIController();

        var back = UiFactory.Create("Background", root);
        GameUi.Stretch(back);
        controller.background = back.AddComponent(new CanvasGroup());
        Modal.Backdrop(back.Transform, 0.8f);

        var panel = Modal.Window(root, "Window", WindowSize, Table, "Title", Palette.SkyDeep, "CloseStore", controller.CloseStore, out var close);
        // Put on the close button itself, so the subscription lives on the same object as the
        // button it belongs to.
        close.GameObject.AddComponent<SubscribeToEscapeButton>();
        ((RectTransform)panel.Transform).AnchoredPosition = new Vector2(0, WindowLift);
        var p = panel.Transform;

        var scroll = UiFactory.CreateScrollView("Pages", p, ListSize, horizontal: false, vertical: true);
        GameUi.Place(scroll.GameObject, new Vector2(0.5f, 0), ListSize, new Vector2(0, 40), new Vector2(0.5f, 0));
        scroll.Movement = ScrollRect.MovementType.Elastic;
        scroll.ScrollSensitivity = 120;
        var content = scroll.Content!;
        // Pages keep the size they set themselves, as the group controls neither width nor height.
        // The bottom padding of 200 lets the last page scroll clear of the claim offer, which
        // covers the lowest 190 units of the list.
        content.GameObject.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 40,
            Padding = new RectOffset(0, 0, 30, 200),
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlWidth = false,
            ChildControlHeight = false,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        // Makes the content as tall as its pages, which gives the scroll view its range: two pages
        // take 30 + 2 × 690 + 40 + 200 = 1650 units, against 1330 in view.
        content.GameObject.AddComponent(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        controller.scrollRect = scroll;

        // Made after the list, so the message draws over it in the middle of the window.
        var status = Localized.Label(p, "Status", Table, "Loading", 56, Palette.Dusk);
        GameUi.Place(status.GameObject, new Vector2(0.5f, 0.5f), new Vector2(800, 200), Vector2.Zero);
        status.Wrap = true;
        controller.statusText = status;

        // Made once and used three ways: for the controller's sprites, the tile template and,
        // captured below, each page.
        var art = CollectionPage.Art.Make(game);
        controller.ItemCollectedSprite = art.Collected;
        controller.ItemNotCollectedSprite = art.Missing;
        controller.CollectionItem = CollectionPage.Tile(art);
        controller.RevealEfx = CollectionPage.Sparkle(game);
        controller.pageTemplate = (parent, page) => CollectionPage.Build(parent, page, controller, art);

        // Comes after the list and the status, so the offer lies on top of both.
        ClaimOffer(p, controller);

        // Added once the fields above are set, so that whatever the controller runs on joining
        // finds them. Set new references before this line; myAnimation is the one that follows it.
        canvas.GameObject.AddComponent(controller);
        controller.myAnimation = panel.GameObject.AddComponent(new AnimationUI { AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp });
    }

    /// <summary>
    /// Builds the bar with the coin, the sum and the button, and gives the controller the label and
    /// the whole panel.
    /// </summary>
    private static void ClaimOffer(Transform window, CollectionUIController controller)
    {
        var size = new Vector2(860, 170);
        var offer = GameUi.Panel(window, "ClaimOffer", size, Palette.Ink.WithAlpha(0.95f), Palette.Dusk, radius: 70,
            border: Palette.Gold, borderWidth: 6, shadow: 18);
        // Stops taps beside the button from reaching the page underneath.
        offer.RaycastTarget = true;
        // The offer stands from 60 to 230 above the window's foot. Keep the list's bottom padding
        // in step if its height or position changes.
        GameUi.Place(offer.GameObject, new Vector2(0.5f, 0), size, new Vector2(0, 60), new Vector2(0.5f, 0));
        var coin = GameUi.Picture(offer.Transform, "Coin", GameUi.Icon(window.Game, "coin"));
        GameUi.Place(coin.GameObject, new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(90, 0));
        var prize = GameUi.Label(offer.Transform, "ClaimPrize", "x10", 76, Color.White, TextAnchor.MiddleLeft, bold: true, outline: 3);
        GameUi.Place(prize.GameObject, new Vector2(0, 0.5f), new Vector2(260, 120), new Vector2(300, 4));
        controller.ClaimPrizeText = prize;
        var claim = GameUi.Button(offer.Transform, "OnClaim", "", new Vector2(340, 130), Palette.Leaf, Palette.LeafDeep, controller.OnClaim, 58);
        GameUi.Place(claim.GameObject, new Vector2(1, 0.5f), new Vector2(340, 130), new Vector2(-195, 0));
        // The button is made with an empty text; its first child, the label, takes its words from
        // the table.
        Localized.Bind(claim.Transform.GetChild(0).GameObject.GetComponent<Text>()!, Table, "ClaimAll");
        controller.claimPanel = offer.GameObject;
    }
}
