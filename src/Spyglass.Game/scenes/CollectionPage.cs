/*
 * Builds the parts of the collection album in code: a page for one collection, the template its
 * tiles are made from, and the reveal effect. Art holds the four generated sprites, made once and
 * shared by the pages and tiles. Build lays out a page from back to front and ends by handing its
 * pieces to a CollectionTab, which the claim button passes to the controller. Three small
 * behaviours drive the motion: two loop for as long as a page calls for attention, and one plays
 * the reveal and then destroys it.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Collection;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// One album page and its tile template:
/// <code>
/// Page_N              CollectionTab (ID = sibling index)
///   Glow              a pulsing gold halo, shown while the page waits for its claim
///   Card              the page: Title, Counter (Bar, Found "5/8"), Items (4×2 grid of tiles)
///     Claimed         lies over the counter row once the page is claimed
///     Claim_N         "Claim 10": claims this page
/// Tile_Name           CollectionItem: frame image; Icon (first child); Name (shown on hover)
/// </code>
/// </summary>
public static class CollectionPage
{
    /// <summary>
    /// The art, the glow and the grid below are sized from these two values; the positions inside a
    /// page are plain numbers that fit 900×690 and need checking if it changes.
    /// </summary>
    public static readonly Vector2 PageSize = new(900, 690);
    public static readonly Vector2 TileSize = new(196, 196);
    private static readonly Vector2 RowSize = new(820, 96);

    /// <summary>
    /// One set of sprites serves all pages and tiles. The controller gets the same Collected and
    /// Missing sprites, so tiles and controller agree on the look of a frame.
    /// </summary>
    public sealed record Art(Sprite Collected, Sprite Missing, Sprite Card, Sprite Glow)
    {
        /// <summary>
        /// Draws each sprite at the size it is shown at, so corner radii and borders aren't
        /// stretched. The glow is 60 units larger than the page both ways, which must match the
        /// size Build gives the Glow picture.
        /// </summary>
        public static Art Make(GameInstance game)
        {
            var art = UiArt.For(game);
            return new Art(
                art.Panel((int)TileSize.X, (int)TileSize.Y, 40, Color.White, Palette.Cream, Palette.Gold, 8, 8),
                art.Panel((int)TileSize.X, (int)TileSize.Y, 40, Color.FromHex("#D9D2E9"), Color.FromHex("#BDB3D6"), Color.FromHex("#9C90BF"), 6, 6),
                art.Panel((int)PageSize.X, (int)PageSize.Y, 60, Palette.Panel, Palette.Cream, Palette.PanelEdge, 8, 18),
                art.Panel((int)PageSize.X + 60, (int)PageSize.Y + 60, 90, Palette.Gold.WithAlpha(0.85f), Palette.GoldDeep.WithAlpha(0.85f)));
        }
    }

    /// <summary>
    /// Adds the page under the list and returns its tab. Siblings draw in order, so the order of
    /// creation here is also the stacking order: glow, card, and on the card the counter, claim
    /// button and claimed ribbon.
    /// </summary>
    public static CollectionTab Build(Transform list, CollectionItems page, CollectionUIController controller, Art art)
    {
        var game = list.Game;
        var go = UiFactory.Create($"Page_{page.ID}", list);
        ((RectTransform)go.Transform).SizeDelta = PageSize;

        var glow = GameUi.Picture(go.Transform, "Glow", art.Glow);
        glow.PreserveAspect = false;
        // 960×750 around a 900×690 card leaves a rim of 30 units showing on each side.
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 0.5f), PageSize + new Vector2(60), Vector2.Zero);
        glow.GameObject.AddComponent<GlowPulse>();

        var card = GameUi.Picture(go.Transform, "Card", art.Card);
        card.PreserveAspect = false;
        GameUi.Stretch(card.GameObject);
        var c = card.Transform;

        // Titles start at size 60 and may shrink to 36 to fit the 820×90 box, so a long name stays
        // inside the card.
        var title = GameUi.Label(c, "Title", page.Title, 60, Palette.Ink, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(820, 90), new Vector2(0, -62));
        title.BestFit = true;
        title.MinFontSize = 36;

        // The counter row: the bar and "5/8", or "Claim 10" once complete; the claimed ribbon covers it all.
        var row = UiFactory.Create("Counter", c);
        // The row's centre lies 160 below the card's top, as do those of the claim button and the
        // ribbon; move all three together.
        GameUi.Place(row, new Vector2(0.5f, 1), RowSize, new Vector2(0, -160));
        var barBack = GameUi.Panel(row.Transform, "BarBack", new Vector2(520, 56), Palette.Ink.WithAlpha(0.18f), Palette.Ink.WithAlpha(0.28f), radius: 28);
        GameUi.Place(barBack.GameObject, new Vector2(0, 0.5f), new Vector2(520, 56), new Vector2(270, 0));
        // The bar is 12 units smaller than its back both ways, which leaves a rim of 6. It is cut
        // by FillAmount rather than resized, so its width stays 508 at any progress.
        var bar = GameUi.Panel(barBack.Transform, "Bar", new Vector2(508, 44), Palette.Leaf, Palette.LeafDeep, radius: 22);
        GameUi.Place(bar.GameObject, new Vector2(0.5f, 0.5f), new Vector2(508, 44), Vector2.Zero);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var count = GameUi.Label(row.Transform, "Found", "0/0", 60, Palette.Dusk, TextAnchor.MiddleRight, bold: true);
        GameUi.Place(count.GameObject, new Vector2(1, 0.5f), new Vector2(220, 90), new Vector2(-120, 0));

        // Over the counter's text: a complete page needs no "8/8".
        var claim = GameUi.Button(c, $"Claim_{page.ID}", "", new Vector2(270, 104), Palette.Gold, Palette.GoldDeep, null, 50);
        // The button spans 40 to 310 units from the card's right edge and the count 50 to 270, so
        // the button hides the text completely.
        GameUi.Place(claim.GameObject, new Vector2(1, 1), new Vector2(270, 104), new Vector2(-175, -160));
        // Relies on GameUi.Button making its label the first child.
        var claimLabel = claim.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        // This text carries the coin amount, so it is formatted here when the page is built, while
        // the ribbon's label below is made through Localized.Label.
        claimLabel.Value = Localization.Strings.Format(game, CollectionScene.Table, "Claim", CollectionUIController.CoinsPerCollection);
        claim.GameObject.AddComponent(new AnimateButtonPulse());

        var claimed = GameUi.Panel(c, "Claimed", RowSize + new Vector2(20, 10), Palette.Leaf, Palette.LeafDeep, radius: 48,
            border: Color.White.WithAlpha(0.9f), borderWidth: 6, shadow: 10);
        // The ribbon is 840×106 and lies over the 270×104 claim button, so as a raycast target it
        // takes the taps that would otherwise land on the button.
        claimed.RaycastTarget = true;
        GameUi.Place(claimed.GameObject, new Vector2(0.5f, 1), RowSize + new Vector2(20, 10), new Vector2(0, -160));
        claimed.GameObject.SetActive(false);
        var claimedText = Localized.Label(claimed.Transform, "Label", CollectionScene.Table, "Claimed", 54, Color.White, bold: true, outline: 3);
        GameUi.Stretch(claimedText.GameObject);

        var items = UiFactory.Create("Items", c);
        // Four tiles and three gaps make 4 × 196 + 3 × 14 = 826 wide; two rows and one gap make
        // 408 high. With its foot 36 above the card's, the grid ends at 444, below the counter
        // row, which starts at 482.
        GameUi.Place(items, new Vector2(0.5f, 0), new Vector2(4 * TileSize.X + 3 * 14, 2 * TileSize.Y + 16), new Vector2(0, 36), new Vector2(0.5f, 0));
        // The column count is fixed and rows follow from the number of tiles: eight fill the
        // rectangle, and a ninth would start a third row reaching past the card's lower edge.
        items.AddComponent(new GridLayoutGroup
        {
            CellSize = TileSize,
            Spacing = new Vector2(14, 16),
            ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount,
            ConstraintCount = 4,
            ChildAlignment = TextAnchor.UpperCenter,
        });

        // Built last because it needs the finished pieces. The grid is still empty here; the tab
        // receives it as itemsGroup.
        var tab = go.AddComponent(new CollectionTab
        {
            collection = page,
            slider = bar,
            numberOfItemsFoundText = count,
            unClaimedPanel = row,
            claimedPanel = claimed.GameObject,
            itemsGroup = items,
            claimButton = claim.GameObject,
            glow = glow.GameObject,
        });
        // Hooked up only now, since the handler needs the tab, which didn't exist when the button
        // was made with a null callback.
        claim.OnClick.AddListener(() => controller.ClaimTab(tab));
        return tab;
    }

    /// <summary>
    /// The first callback furnishes a tile and the second creates its bare object. The captured art
    /// means that all tiles made from one template share their sprites.
    /// </summary>
    public static Template Tile(Art art) => new("Tile", go =>
    {
        var frame = go.AddComponent(new Image { Sprite = art.Missing, RaycastTarget = true });
        ((RectTransform)go.Transform).SizeDelta = TileSize;
        // Has to stay the first child, ahead of the name bubble, which also makes the bubble draw
        // over the picture.
        var icon = GameUi.Picture(go.Transform, "Icon", null);
        // 196 − 44 gives a 152-unit icon, leaving 22 units for the frame at the sides.
        GameUi.Place(icon.GameObject, new Vector2(0.5f, 0.5f), TileSize - new Vector2(44), new Vector2(0, 4));
        var bubble = GameUi.Panel(go.Transform, "Name", new Vector2(TileSize.X - 8, 62), Palette.Ink.WithAlpha(0.9f), Palette.Dusk.WithAlpha(0.9f), radius: 26);
        GameUi.Place(bubble.GameObject, new Vector2(0.5f, 0), new Vector2(TileSize.X - 8, 62), new Vector2(0, 4), new Vector2(0.5f, 0));
        var text = GameUi.Label(bubble.Transform, "Label", "", 32, Color.White, bold: true);
        GameUi.Stretch(text.GameObject);
        text.BestFit = true;
        text.MinFontSize = 18;
        go.AddComponent(new CollectionItem
        {
            frame = frame,
            icon = icon,
            collectedSprite = art.Collected,
            notCollectedSprite = art.Missing,
            nameBubble = bubble.GameObject,
            nameText = text,
        });
    }, (parent, name) => UiFactory.Create(name, parent));

    /// <summary>The reveal: a gold flash behind the tile and a burst of sparkles.</summary>
    public static Template Sparkle(GameInstance game)
    {
        // Star and flash are fetched outside the callback, so repeated reveals reuse them instead
        // of drawing the disc again.
        var star = GameUi.Icon(game, "sparkles");
        var flash = UiArt.For(game).Disc(256, Palette.Gold.WithAlpha(0.9f), Palette.Gold.WithAlpha(0));
        return new Template("Reveal", go =>
        {
            var rt = (RectTransform)go.Transform;
            rt.SizeDelta = TileSize;
            var halo = go.AddComponent(new Image { Sprite = flash, RaycastTarget = false });
            go.AddComponent(new UiParticleBurst { sprite = star, count = 10, distance = 170, size = 56, playOnEnable = true, color = Color.White });
            // Gets the halo directly, so the fade doesn't have to look for its image.
            go.AddComponent(new RevealFade { halo = halo });
        }, (parent, name) => UiFactory.Create(name, parent));
    }

    /// <summary>Grows and fades the reveal's flash, then removes the reveal.</summary>
    private sealed class RevealFade : Behaviour
    {
        public Image? halo;

        protected override void Start()
        {
            // On a 196-unit tile the flash grows from about 118 to 314 units, well past the tile's
            // edges.
            Transform.LocalScale = new Vector2(0.6f);
            ((RectTransform)Transform).DOScale(1.6f, 0.6f).SetEase(Ease.OutCubic);
            // Without a halo the whole chain is skipped, and the reveal still grows and is
            // removed.
            halo?.TweenFade(0, 0.7f).SetEase(Ease.InQuad);
            // Must outlast the 0.6 s growth and the 0.7 s fade. It destroys the whole object,
            // sparkles included.
            Invoke(() => Game.Destroy(GameObject), 0.9f);
        }
    }

    /// <summary>The halo of a page that waits for its claim breathes.</summary>
    private sealed class GlowPulse : Behaviour
    {
        protected override void OnEnable()
        {
            if (GetComponent<Image>() is not { } image) return;
            // Back to full opacity first: the loop swings between the alpha it starts from and
            // 0.35, so starting from a half-faded colour would narrow the pulse.
            image.Color = Color.White;
            image.TweenFade(0.35f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>The claim button nods, so a complete page is noticed.</summary>
    private sealed class AnimateButtonPulse : Behaviour
    {
        protected override void OnEnable() =>
            ((RectTransform)Transform).DOScale(1.07f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        /// <summary>
        /// Back to normal size, so that the next OnEnable swings between 1 and 1.07 again and not
        /// from wherever the last pulse stopped.
        /// </summary>
        protected override void OnDisable() => Transform.LocalScale = Vector2.One;
    }
}
