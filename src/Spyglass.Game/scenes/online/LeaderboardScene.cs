/*
 * Assembles the leaderboard screen on its own canvas. Build makes the backdrop and panel, then the
 * LeaderboardUI component, and passes that component to Header, LeaderboardProfile, Tabs and
 * LeaderboardBoards, which bind their buttons to its methods and store their objects in its
 * fields. The component therefore has to come before the sections, and its sprites must be set
 * when it is created, since the sections read them. The sections hang from the panel's top edge at
 * fixed offsets, so resizing one means moving those below it.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.Online;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Online;

/// <summary>
/// The leaderboard screen: a header with the close button, the profile card (avatar, name field,
/// avatar pages), the two tabs, and the board area with its loading, unavailable and sign-in views.
/// </summary>
public static class LeaderboardScene
{
    /// <summary>
    /// LeaderboardProfile uses this for the page count and for numbering the avatars, and its
    /// button spacing is fitted to six.
    /// </summary>
    public const int AvatarsPerPage = 6;
    private const float PanelWidth = 1000;

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var canvas = UiLayers.CreateCanvas(scene, "LeaderboardCanvas", UiLayers.For(SceneIndexes.LEADERBOARD));
        var root = canvas.Transform;
        var art = UiArt.For(game);

        var backgroundGo = UiFactory.Create("Background", root);
        GameUi.Stretch(backgroundGo);
        // Alpha 0 hides the panel as well, because it is a child of this group. Nothing in Build
        // raises it; the group is handed to ui as background.
        var background = backgroundGo.AddComponent(new CanvasGroup { Alpha = 0 });
        // Takes raycasts so that taps beside the panel do not reach what lies underneath. The
        // small 270 by 480 picture is stretched over the screen, hence no preserved aspect.
        var dim = GameUi.Picture(backgroundGo.Transform, "Dim", art.Backdrop(270, 480, Palette.Night, Palette.Dusk, spots: 7, seed: 11), raycast: true);
        dim.PreserveAspect = false;
        GameUi.Stretch(dim.GameObject);

        var panel = GameUi.Panel(backgroundGo.Transform, "Panel", new Vector2(PanelWidth, 1760), Palette.Panel, Palette.Cream,
            radius: 64, border: Palette.PanelEdge, borderWidth: 8, shadow: 24);
        panel.RaycastTarget = true;
        GameUi.Place(panel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, 1760), new Vector2(0, -20));
        var animation = panel.GameObject.AddComponent(new AnimationUI
        {
            Panel = (RectTransform)panel.Transform,
            AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp,
            DisappearAnim = AnimationUI.DisppearanceAnimationType.PopScaleDown,
        });

        // Only what exists already is set here; the sections fill in the rest. fallbackAvatar is
        // read by the profile card and the two button sprites by Tabs, so neither can be assigned
        // later.
        var ui = canvas.GameObject.AddComponent(new LeaderboardUI
        {
            background = background,
            myAnimation = animation,
            fallbackAvatar = GameUi.Icon(game, "bust-in-silhouette"),
            ButtonActive = art.Panel(420, 120, 44, Palette.Gold, Palette.GoldDeep, Color.White, 6, 10),
            ButtonInactiuve = art.Panel(420, 120, 44, Palette.PanelEdge, Color.FromHex("#CDB98F"), Color.White.WithAlpha(0.7f), 6, 10),
            leaderboardField = LeaderboardRow.Template(),
        });
        // CloseLeaderboard has two callers, this event and the close button in Header, so a change
        // to it affects both.
        animation.EndAnimation.AddListener(ui.CloseLeaderboard);

        Header(panel.Transform, ui);
        LeaderboardProfile.Build(panel.Transform, ui);
        Tabs(panel.Transform, ui);
        LeaderboardBoards.Build(panel.Transform, ui);
    }

    private static void Header(Transform panel, LeaderboardUI ui)
    {
        var game = panel.Game;
        var ribbon = GameUi.Panel(panel, "Ribbon", new Vector2(720, 150), Palette.Gold, Palette.GoldDeep, radius: 60, border: Color.White, borderWidth: 8, shadow: 12);
        // Centred 10 above the panel's top edge and 150 tall, the ribbon sticks out by 85 and
        // covers the top 65 of the panel.
        GameUi.Place(ribbon.GameObject, new Vector2(0.5f, 1), new Vector2(720, 150), new Vector2(0, 10));
        var trophy = GameUi.Picture(ribbon.Transform, "Trophy", GameUi.Icon(game, "trophy"));
        var trt = GameUi.Place(trophy.GameObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(20, 16));
        // Yoyo plays the tilt forwards and then backwards, so the trophy rocks between its
        // starting angle and -8 degrees, 2.8 seconds for a full swing, without end.
        trt.DOLocalRotate(-8, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var title = GameUi.Label(ribbon.Transform, "Title", "Leaderboard", 84, Color.White, bold: true, outline: 4);
        GameUi.Place(title.GameObject, new Vector2(0.55f, 0.5f), new Vector2(560, 130), new Vector2(0, 8));

        var close = GameUi.Button(panel, "CloseLeaderboard", "", new Vector2(130, 130), Palette.Berry, Color.FromHex("#D94468"), ui.CloseLeaderboard);
        GameUi.Place(close.GameObject, new Vector2(1, 1), new Vector2(130, 130), new Vector2(-40, -40));
        var cross = GameUi.Picture(close.Transform, "Icon", GameUi.Icon(game, "cross-mark"), Color.White);
        GameUi.Place(cross.GameObject, new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(0, 6));
    }

    /// <summary>
    /// Global starts with the active look and Friends with the inactive one. This sets only the
    /// appearance: both boards are still hidden once the screen is built.
    /// </summary>
    private static void Tabs(Transform panel, LeaderboardUI ui)
    {
        ui.GlobalBTN = Tab(panel, "OnGlobalLeaderboard", "Global", "globe-showing-europe-africa", -225, ui.OnGlobalLeaderboard, ui.ButtonActive);
        ui.FriendsBTN = Tab(panel, "OnFriendsLeaderboard", "Friends", "busts-in-silhouette", 225, ui.OnFriendsLeaderboard, ui.ButtonInactiuve);
    }

    /// <summary>
    /// Returns the Image, not the Button, because the sprite is what marks a tab as active. The 420
    /// by 120 size matches the art made in Build, and centres at -225 and 225 leave a gap of 30.
    /// </summary>
    private static Image Tab(Transform panel, string name, string label, string icon, float x, Action onClick, Spyglass.Engine.Resources.Sprite? sprite)
    {
        var image = GameUi.Picture(panel, name, sprite, raycast: true);
        image.PreserveAspect = false;
        GameUi.Place(image.GameObject, new Vector2(0.5f, 1), new Vector2(420, 120), new Vector2(x, -700));
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        button.OnClick.AddListener(onClick);
        var pic = GameUi.Picture(image.Transform, "Icon", GameUi.Icon(panel.Game, icon));
        GameUi.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(70, 6));
        var text = GameUi.Label(image.Transform, "Label", label, 58, Color.White, bold: true, outline: 3);
        GameUi.Place(text.GameObject, new Vector2(0.58f, 0.5f), new Vector2(260, 100), new Vector2(0, 8));
        return image;
    }
}
