/*
 * Builds the profile card at the top of the leaderboard panel and wires it to the LeaderboardUI
 * component. Build lays out the avatar ring and caption, takes the input field from NameField, and
 * lets AvatarPages fill a pool with numbered picture buttons and add two Arrow buttons beside it.
 * The avatar image, name field, pool and arrows are stored on ui, whose methods handle the
 * presses. The component's fallbackAvatar must be set before Build runs, because it is read while
 * the card is built.
 */
using System.Globalization;
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;
using Spyglass.Game.Online;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Online;

/// <summary>The profile card: the player's avatar and name field, and the pages of avatars to pick from.</summary>
internal static class LeaderboardProfile
{
    public static void Build(Transform panel, LeaderboardUI ui)
    {
        var game = panel.Game;
        var art = UiArt.For(game);
        var card = GameUi.Panel(panel, "Profile", new Vector2(920, 500), Palette.Sky, Palette.SkyDeep, radius: 52, border: Color.White, borderWidth: 8, shadow: 14);
        GameUi.Place(card.GameObject, new Vector2(0.5f, 1), new Vector2(920, 500), new Vector2(0, -390));

        var ring = GameUi.Picture(card.Transform, "AvatarRing", art.Disc(220, Palette.Cream, Palette.Panel, Palette.Gold, 12));
        GameUi.Place(ring.GameObject, new Vector2(0, 1), new Vector2(210, 210), new Vector2(150, -140));
        ui.myPlayerAvatarImage = GameUi.Picture(ring.Transform, "MyAvatar", ui.fallbackAvatar);
        GameUi.Place(ui.myPlayerAvatarImage.GameObject, new Vector2(0.5f, 0.5f), new Vector2(160, 160), Vector2.Zero);

        var hint = GameUi.Label(card.Transform, "NameCaption", "Your name", 44, Color.White.WithAlpha(0.9f), TextAnchor.MiddleLeft);
        // The last argument puts the pivot on the left edge, so 280 is where the caption begins;
        // the name box uses the same pair and lines up with it whatever their widths.
        GameUi.Place(hint.GameObject, new Vector2(0, 1), new Vector2(520, 60), new Vector2(280, -66), new Vector2(0, 0.5f));
        ui.myPlayerInputField = NameField(card.Transform, art);

        AvatarPages(card.Transform, ui, art);
    }

    private static InputField NameField(Transform card, UiArt art)
    {
        var box = GameUi.Panel(card, "PlayerNameInput", new Vector2(560, 120), Palette.Panel, Palette.Cream, radius: 40, border: Palette.Gold, borderWidth: 6);
        // The box is the field's target graphic, so it has to accept raycasts for a tap to reach
        // the InputField.
        box.RaycastTarget = true;
        GameUi.Place(box.GameObject, new Vector2(0, 1), new Vector2(560, 120), new Vector2(280, -160), new Vector2(0, 0.5f));
        var text = GameUi.Label(box.Transform, "Text", "", 76, Palette.Ink, TextAnchor.MiddleLeft, display: false);
        var trt = GameUi.Stretch(text.GameObject);
        trt.OffsetMin = new Vector2(30, 0);
        // The right inset of 90 keeps typed text off the pencil, which is 72 wide and centred 52
        // from the edge, so it reaches 88 inwards.
        trt.OffsetMax = new Vector2(-90, 0);
        var placeholder = GameUi.Label(box.Transform, "Placeholder", "Type your name", 70, Palette.Ink.WithAlpha(0.4f), TextAnchor.MiddleLeft, display: false);
        var prt = GameUi.Stretch(placeholder.GameObject);
        prt.OffsetMin = new Vector2(30, 0);
        var pencil = GameUi.Picture(box.Transform, "Pencil", GameUi.Icon(card.Game, "pencil"));
        GameUi.Place(pencil.GameObject, new Vector2(1, 0.5f), new Vector2(72, 72), new Vector2(-52, 0));
        // Input is held to 25 characters, each of which has to pass IsNameCharacter. DisplayText
        // changes only what is drawn, so code that reads the field gets unshaped text.
        return box.GameObject.AddComponent(new InputField
        {
            TextComponent = text,
            Placeholder = placeholder,
            CharacterLimit = 25,
            TargetGraphic = box,
            CaretColor = Palette.Ink,
            // The field holds the name as typed; only the label draws it shaped.
            DisplayText = ArabicShaper.Shape,
            AcceptCharacter = IsNameCharacter,
        });
    }

    /// <summary>Characters the fonts draw, without the presentation forms (the server refuses those).</summary>
    private static bool IsNameCharacter(char c) =>
        FontCodepoints.Contains(c) && c is not ((>= '\uFB50' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF'));

    /// <summary>Pages of avatar buttons, each button named by its avatar number; the page arrows at the sides.</summary>
    private static void AvatarPages(Transform card, LeaderboardUI ui, UiArt art)
    {
        var game = card.Game;
        var pool = UiFactory.Create("AvatarPages", card);
        GameUi.Place(pool, new Vector2(0.5f, 0), new Vector2(700, 170), new Vector2(0, 120));
        ui.avatarsPool = pool;
        // Division rounded up, so a partly filled last page still counts: with 6 per page, 13
        // pictures give (13 + 5) / 6 = 3 pages, 12 give 2, and 0 give none.
        var pages = (AvatarPictures.Count + LeaderboardScene.AvatarsPerPage - 1) / LeaderboardScene.AvatarsPerPage;
        for (var p = 0; p < pages; p++)
        {
            // Every page fills the same pool rectangle and none is switched off here, so showing
            // one at a time is left to the holder of avatarsPool.
            var page = UiFactory.Create("Page" + p, pool.Transform);
            GameUi.Stretch(page);
            for (var i = 0; i < LeaderboardScene.AvatarsPerPage; i++)
            {
                // Numbers run on across pages: page 2, slot 3 is avatar 15. The loop stops at the
                // first number without a picture, which can only happen on the last page.
                var id = p * LeaderboardScene.AvatarsPerPage + i;
                if (id >= AvatarPictures.Count) break;
                // All buttons share one handler that is given no number, so the object's name is
                // what carries it. The same number picks the picture below; keep the two in step.
                var disc = GameUi.Picture(page.Transform, id.ToString(CultureInfo.InvariantCulture), art.Disc(128, Color.White, Palette.Cream, Palette.Gold.WithAlpha(0.8f), 6), raycast: true);
                // Six discs 108 wide at a pitch of 117 have centres from 58 to 643 and end at 697,
                // just inside the 700-wide pool. A larger AvatarsPerPage needs a new pitch or pool
                // width.
                GameUi.Place(disc.GameObject, new Vector2(0, 0.5f), new Vector2(108, 108), new Vector2(58 + i * 117, 0));
                var button = disc.GameObject.AddComponent(new Button { TargetGraphic = disc });
                button.OnClick.AddListener(ui.SetPlayerAvatar);
                var face = GameUi.Picture(disc.Transform, "Face", AvatarPictures.Load(game, LeaderboardUI.AvatarsPath + id.ToString(CultureInfo.InvariantCulture)));
                GameUi.Place(face.GameObject, new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero);
            }
        }
        // The left button turns to the next page and the right one back, as the handlers are named;
        // for the player they sit where their arrows point.
        ui.avatarsLeftButton = Arrow(card, "LeftPage", ">", new Vector2(1, 0), new Vector2(-56, 120), ui.LeftPage).GameObject;
        ui.avatarsRightButton = Arrow(card, "RightPage", "<", new Vector2(0, 0), new Vector2(56, 120), ui.RightPage).GameObject;
    }

    /// <summary>
    /// The arrows are centred 56 from the card's sides and 90 wide, so they end at 101, short of
    /// the pool, which begins at 110.
    /// </summary>
    private static Button Arrow(Transform card, string name, string glyph, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = GameUi.Button(card, name, glyph, new Vector2(90, 120), Palette.Gold, Palette.GoldDeep, onClick, 72);
        GameUi.Place(button.GameObject, anchor, new Vector2(90, 120), position);
        return button;
    }
}
