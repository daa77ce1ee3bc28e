/*
 * Builds one leaderboard row in code, either for a listed player or, in gold, for the player's own
 * entry. Template wraps Fill in a reusable Template, so each instance gets its own labels and
 * pictures. Fill leaves starting texts, a disabled avatar and hidden medals, then attaches a
 * LeaderboardPlayerField holding references to them, through which SetPlayerData can fill the row.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Online;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Online;

/// <summary>The row template of the boards: place (or its medal), avatar, name and score.</summary>
internal static class LeaderboardRow
{
    /// <summary>
    /// The width equals that of the scrolling view in LeaderboardBoards, so change them together.
    /// </summary>
    public static readonly Vector2 Size = new(880, 128);
    /// <summary>
    /// Each entry is both an icon name and a child's name, and the array order becomes the child
    /// order under RankStars: first, second, third.
    /// </summary>
    private static readonly string[] Medals = ["1st-place-medal", "2nd-place-medal", "3rd-place-medal"];

    /// <summary>
    /// The own flag is captured by the fill callback. Objects come from UiFactory.Create, which
    /// supplies the RectTransform that Fill casts to.
    /// </summary>
    public static Template Template(bool own = false) => new(own ? "MyPlayerField" : "PlayerField", go => Fill(go, own), (parent, name) => UiFactory.Create(name, parent));

    private static void Fill(GameObject go, bool own)
    {
        var game = go.Game;
        var art = UiArt.For(game);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = Size;
        // Ignores raycasts so that drags pass through to the scrolling view behind the row.
        go.AddComponent(new Image
        {
            Sprite = own
                ? art.Panel((int)Size.X, (int)Size.Y, 40, Palette.Gold, Palette.GoldDeep, Color.White, 6, 8)
                : art.Panel((int)Size.X, (int)Size.Y, 40, Color.White, Palette.Cream, Palette.PanelEdge, 4, 8),
            RaycastTarget = false,
        });
        var ink = own ? Color.White : Palette.Ink;

        var rank = GameUi.Label(go.Transform, "Rank", own ? "-" : "", 54, ink, bold: true, outline: own ? 3 : 0);
        GameUi.Place(rank.GameObject, new Vector2(0, 0.5f), new Vector2(110, 100), new Vector2(72, 6));
        var ring = GameUi.Picture(go.Transform, "AvatarRing", art.Disc(104, Palette.Sky.WithAlpha(0.35f), Palette.Sky.WithAlpha(0.15f)));
        GameUi.Place(ring.GameObject, new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(192, 2));
        var avatar = GameUi.Picture(ring.Transform, "Avatar", null);
        GameUi.Place(avatar.GameObject, new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero);
        // There is no sprite yet, so the image stays disabled rather than drawing an empty square;
        // whoever assigns a picture must enable it too.
        avatar.Enabled = false;

        // The first three places wear a medal on the avatar's shoulder.
        var stars = UiFactory.Create("RankStars", go.Transform);
        GameUi.Place(stars, new Vector2(0, 0.5f), new Vector2(66, 66), new Vector2(236, -28));
        foreach (var medal in Medals)
        {
            var m = GameUi.Picture(stars.Transform, medal, GameUi.Icon(game, medal));
            GameUi.Stretch(m.GameObject);
            m.GameObject.SetActive(false);
        }

        // Names may be Arabic: the body face draws both scripts.
        var name = GameUi.Label(go.Transform, "Name", own ? "You" : "", 74, ink, TextAnchor.MiddleLeft, display: false, bold: own);
        GameUi.Place(name.GameObject, new Vector2(0, 0.5f), new Vector2(440, 100), new Vector2(262, 4), new Vector2(0, 0.5f));
        // Long names shrink from 74 towards 40 to fit the 440-wide box.
        name.BestFit = true;
        name.MinFontSize = 40;

        var trophy = GameUi.Picture(go.Transform, "ScoreIcon", GameUi.Icon(game, "star"));
        GameUi.Place(trophy.GameObject, new Vector2(1, 0.5f), new Vector2(62, 62), new Vector2(-170, 4));
        var score = GameUi.Label(go.Transform, "Score", own ? "0" : "", 56, ink, TextAnchor.MiddleRight, bold: true, outline: own ? 3 : 0);
        GameUi.Place(score.GameObject, new Vector2(1, 0.5f), new Vector2(130, 100), new Vector2(-30, 6), new Vector2(1, 0.5f));

        // Comes last because it needs the finished parts. rankStars is the container; the medals
        // in it are all inactive at this point.
        go.AddComponent(new LeaderboardPlayerField
        {
            rankText = rank,
            nameText = name,
            scoreText = score,
            avatarImage = avatar,
            rankStars = stars,
        });
    }
}
