/*
 * Builds the views that share the area under the leaderboard tabs and hands their objects to the
 * LeaderboardUI component. Build makes the framed area, then Board (twice), Loading and SignIn
 * each stretch a view over all of it, so the views overlap and only their active flags decide what
 * is seen. The boards and the sign-in view are switched off here, which leaves the loading spinner
 * showing first. Nothing is kept in this class: the fields written on ui are the only way back to
 * these objects.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Online;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Online;

/// <summary>
/// The board area under the tabs: the global board and the friends' board (each a scrolling list whose
/// first row is the player's own), the loading view with its unavailable note, and the sign-in view.
/// </summary>
internal static class LeaderboardBoards
{
    /// <summary>
    /// Measured from the panel's top edge: centred 1250 below it and 940 tall, the area runs from
    /// 780 to 1720, which clears the tabs and stops 40 short of the bottom of the 1760-unit panel.
    /// </summary>
    private static readonly Vector2 AreaSize = new(920, 940);
    private static readonly Vector2 AreaPosition = new(0, -1250);

    public static void Build(Transform panel, LeaderboardUI ui)
    {
        var area = GameUi.Panel(panel, "Boards", AreaSize, Palette.Cream, Palette.PanelEdge.WithAlpha(0.6f), radius: 48);
        GameUi.Place(area.GameObject, new Vector2(0.5f, 1), AreaSize, AreaPosition);

        (ui.globalLeaderboard, ui.PlayerFieldsParent, ui.globalScroll, ui.myPlayerGlobalName) = Board(area.Transform, "GlobalLeaderboard");
        (ui.facebookLeaderboard, ui.facebookLeaderboardParent, _, ui.myPlayerFriendsName) = Board(area.Transform, "FriendsLeaderboard");
        Loading(area.Transform, ui);
        SignIn(area.Transform, ui);
    }

    /// <summary>
    /// Returns its parts instead of writing them to ui, so one layout serves both boards; Build
    /// drops the friends' ScrollRect and keeps the global one.
    /// </summary>
    private static (GameObject Panel, GameObject Rows, ScrollRect Scroll, Text Caption) Board(Transform area, string name)
    {
        var game = area.Game;
        var board = UiFactory.Create(name, area);
        GameUi.Stretch(board);

        var caption = GameUi.Label(board.Transform, "PlayerName", "", 60, Palette.Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, display: false);
        GameUi.Place(caption.GameObject, new Vector2(0.5f, 1), new Vector2(800, 70), new Vector2(0, -46));

        var view = UiFactory.Create("View", board.Transform);
        var vrt = GameUi.Stretch(view);
        // The insets leave a view of 880 by 830: 920 less 20 on each side, which matches the row
        // width in LeaderboardRow.Size, and 940 less 20 below and 90 above for the caption.
        vrt.OffsetMin = new Vector2(20, 20);
        vrt.OffsetMax = new Vector2(-20, -90);
        // Invisible, but it takes the pointer: the row backgrounds ignore raycasts, so a drag on
        // them or in the gaps needs this image to reach the ScrollRect.
        view.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        view.AddComponent<RectMask2D>();

        var rows = UiFactory.Create("Rows", view.Transform);
        var rrt = (RectTransform)rows.Transform;
        // Anchored and pivoted at the top edge, so the list grows downwards as rows are added and
        // its first row stays in place.
        rrt.AnchorMin = new Vector2(0, 1);
        rrt.AnchorMax = new Vector2(1, 1);
        rrt.Pivot = new Vector2(0.5f, 1);
        rrt.SizeDelta = new Vector2(0, 0);
        rows.AddComponent(new VerticalLayoutGroup
        {
            Spacing = 14,
            Padding = new RectOffset(0, 0, 6, 16),
            ChildAlignment = TextAnchor.UpperCenter,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        // Sets the content height from the rows, which is what gives the list something to scroll.
        // At 128 a row, five rows need 6 + 5 * 128 + 4 * 14 + 16 = 718 and fit the 830 view; six
        // need 860 and scroll.
        rows.AddComponent(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        // Added before any other row, so it heads the list. Fill attaches the
        // LeaderboardPlayerField, hence the "!"; the name is the saved one, or empty if none is
        // stored.
        LeaderboardRow.Template(own: true).Instantiate(rows.Transform).GetComponent<LeaderboardPlayerField>()!
            .SetPlayerData(0, game.Prefs.GetString(Core.PrefKeys.DisplayName, ""), 0, null, -1);

        var scroll = view.AddComponent(new ScrollRect
        {
            Content = rrt,
            Viewport = vrt,
            Horizontal = false,
            Vertical = true,
            Movement = ScrollRect.MovementType.Elastic,
            ScrollSensitivity = 60,
        });
        board.SetActive(false);
        return (board, rows, scroll, caption);
    }

    private static void Loading(Transform area, LeaderboardUI ui)
    {
        var game = area.Game;
        var loading = UiFactory.Create("Loading", area);
        GameUi.Stretch(loading);
        ui.loadingScreen = loading;

        var spinner = UiFactory.Create("Spinner", loading.Transform);
        GameUi.Stretch(spinner);
        var glass = GameUi.Picture(spinner.Transform, "Hourglass", GameUi.Icon(game, "hourglass-done"));
        var grt = GameUi.Place(glass.GameObject, new Vector2(0.5f, 0.58f), new Vector2(200, 200), Vector2.Zero);
        // One full turn ends at the angle it began with, so the endless restart shows no jump, and
        // linear easing keeps the speed even across it. FastBeyond360 is needed because the
        // shortest way to -360 is no turn at all.
        grt.DOLocalRotate(-360, 2.4f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var text = GameUi.Label(spinner.Transform, "Text", "Loading the leaderboard...", 56, Palette.Ink);
        GameUi.Place(text.GameObject, new Vector2(0.5f, 0.4f), new Vector2(840, 90), Vector2.Zero);
        ui.loadingSpinner = spinner;

        var note = UiFactory.Create("Unavailable", loading.Transform);
        GameUi.Stretch(note);
        var antenna = GameUi.Picture(note.Transform, "Icon", GameUi.Icon(game, "satellite-antenna"));
        GameUi.Place(antenna.GameObject, new Vector2(0.5f, 0.66f), new Vector2(200, 200), Vector2.Zero);
        var title = GameUi.Label(note.Transform, "Text", "Leaderboard unavailable", 64, Palette.Ink, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 0.49f), new Vector2(860, 90), Vector2.Zero);
        var why = GameUi.Label(note.Transform, "Why", "Check your connection and try again.", 62, Palette.Ink.WithAlpha(0.7f), display: false);
        GameUi.Place(why.GameObject, new Vector2(0.5f, 0.41f), new Vector2(860, 80), Vector2.Zero);
        var retry = GameUi.Button(note.Transform, "RetryLeaderboard", "Retry", new Vector2(400, 140), Palette.Leaf, Palette.LeafDeep, ui.RetryLeaderboard, 68);
        GameUi.Place(retry.GameObject, new Vector2(0.5f, 0.26f), new Vector2(400, 140), Vector2.Zero);
        note.SetActive(false);
        // The note and the spinner are siblings inside loadingScreen: hiding that hides both,
        // while swapping one for the other means toggling each.
        ui.unavailableNote = note;
    }

    private static void SignIn(Transform area, LeaderboardUI ui)
    {
        var game = area.Game;
        var view = UiFactory.Create("SignIn", area);
        GameUi.Stretch(view);
        var friends = GameUi.Picture(view.Transform, "Icon", GameUi.Icon(game, "busts-in-silhouette"));
        GameUi.Place(friends.GameObject, new Vector2(0.5f, 0.66f), new Vector2(230, 230), Vector2.Zero);
        var title = GameUi.Label(view.Transform, "Text", "Play with friends", 64, Palette.Ink, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 0.49f), new Vector2(860, 90), Vector2.Zero);
        var why = GameUi.Label(view.Transform, "Why", "Sign in to see how your friends are doing.", 60, Palette.Ink.WithAlpha(0.7f), display: false);
        GameUi.Place(why.GameObject, new Vector2(0.5f, 0.41f), new Vector2(860, 80), Vector2.Zero);
        var button = GameUi.Button(view.Transform, "SignInWithFacebook", "Sign in", new Vector2(440, 140), Palette.SkyDeep, Palette.Dusk, ui.SignInWithFacebook, 68);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.26f), new Vector2(440, 140), Vector2.Zero);
        view.SetActive(false);
        ui.facebookScreen = view;
    }
}
