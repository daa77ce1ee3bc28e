/*
 * Assembles the whole round screen in code: one canvas carrying UIGameManager and LevelController,
 * with the art view, HUD and panels beneath it. Build makes the two components first, because each
 * later builder writes its objects into their fields and binds buttons to their methods. The
 * builders then run from back to front, as later siblings lie over earlier ones. A single
 * GameState is shared by both components and the pause panel.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>
/// The round screen ("Level"): the art in a scroll view filling the middle, the clock, stars and
/// boosters on top, the bar of objects to find at the bottom, and the tutorial, pause, resume, win and
/// lose panels over them. What a scene file would hold: the tree, the references, the bindings.
/// </summary>
public static class LevelScene
{
    /// <summary>
    /// The part of the top strip that is visible. HudTop adds 40 to it for the piece above the
    /// screen, and the art view and help bubble are placed from it.
    /// </summary>
    public const float TopHeight = 260;
    /// <summary>
    /// The full height of the bar, of which 40 lies below the screen, so 410 is visible.
    /// </summary>
    public const float BarHeight = 450;

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        // Install fills only the templates that are still null, so building the screen again keeps
        // the existing ones. Without a game manager this step is skipped and the state below is a
        // fresh one, known only to this screen.
        if (GameManager.Instance is { } gm) RoundPrefabs.Install(gm);
        var state = GameManager.Instance?.gameState ?? new GameState();
        var canvas = UiFactory.CreateCanvas(scene, "LevelCanvas");
        var root = canvas.Transform;
        var art = UiArt.For(game);

        // The UI component comes first since the controller takes it in m_UI. Both live on the
        // canvas object, which stays active while the panels below are switched off.
        var ui = canvas.GameObject.AddComponent(new UIGameManager { gameState = state });
        var controller = canvas.GameObject.AddComponent(new LevelController { gameState = state, m_UI = ui });
        // Greyed returns null for a missing icon, so greyStar can be null.
        controller.greyStar = RoundUi.Greyed(game, GameUi.Icon(game, "star"));

        var backdrop = GameUi.Picture(root, "Background", art.Backdrop(270, 480, Palette.Dusk, Palette.Night, spots: 6, seed: 11));
        // The picture is drawn at 270 by 480 and stretched to the canvas; with the aspect kept it
        // could leave bare edges on other screen shapes.
        backdrop.PreserveAspect = false;
        GameUi.Stretch(backdrop.GameObject);

        // The order is the stacking: art at the back, then the HUD, then the panels with their
        // tap-catching dimmers. Moving a panel before the HUD would leave the HUD's buttons on top
        // of it.
        BuildArtView(root, ui, controller);
        var hud = UiFactory.CreateStretched("HUD", root);
        BuildBar(hud.Transform, ui);
        HudTop.Build(hud.Transform, ui, controller);
        TutorialPanels.Build(root, controller);
        PausePanel.Build(root, ui, state);
        ResumeLayer.Build(root, ui);
        WinPanel.Build(root, ui, controller);
        LosePanel.Build(root, ui);
        ui.shareToast = ToastLayer.Build(root, "ShareToast", "Copied");
        canvas.GameObject.AddComponent(new RoundKeys { ui = ui, controller = controller });
    }

    /// <summary>The scroll view the level content is placed in, clipped between the HUD and the bar.</summary>
    private static void BuildArtView(Transform root, UIGameManager ui, LevelController controller)
    {
        var view = UiFactory.Create("ArtView", root);
        var rt = (RectTransform)view.Transform;
        rt.Stretch();
        // The lower edge is at 450 - 40 = 410, just where the bar begins. The upper edge is at
        // -260 + 30 = -230, so 30 units run under the top strip and no gap shows at its rounded
        // corners.
        rt.OffsetMin = new Vector2(0, BarHeight - 40);
        rt.OffsetMax = new Vector2(0, -TopHeight + 30);
        view.AddComponent(new Image { Color = Palette.Night.WithAlpha(0.35f), RaycastTarget = true });
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent(new ScrollRect
        {
            Horizontal = true,
            Vertical = true,
            Movement = ScrollRect.MovementType.Elastic,
            Elasticity = 0.12f,
            DecelerationRate = 0.08f,
        });
        // The scroll position is dropped; the controller only learns that the level was scrolled.
        scroll.OnValueChanged.AddListener(_ => controller.OnPlayerScrollLevel());
        // Level content goes under the view itself, which also holds the mask, so it is clipped to
        // this window.
        ui.ContentParent = view;
        // Shakes the whole view. The HUD is a sibling and stays still.
        ui.wrongTapFeedback = view.AddComponent(new UiKit.Feedback.FeedbackPlayer
        {
            Feedbacks = [new UiKit.Feedback.ShakeFeedback { Target = view.Transform, Strength = 14, Duration = 0.3f }],
        });
    }

    /// <summary>The bar of objects to find: two rows of five tiles and the counter.</summary>
    private static void BuildBar(Transform hud, UIGameManager ui)
    {
        var bar = GameUi.Panel(hud, "Bar", new Vector2(1080, BarHeight), Palette.Dusk, Palette.Night, radius: 60, border: Palette.Gold.WithAlpha(0.9f), borderWidth: 8, shadow: 0);
        bar.RaycastTarget = true;
        var brt = (RectTransform)bar.Transform;
        brt.AnchorMin = new Vector2(0, 0);
        brt.AnchorMax = new Vector2(1, 0);
        brt.Pivot = new Vector2(0.5f, 0);
        // Relative to the full-width anchors, so 20 extra on each side. With the bottom pivot
        // lowered by 40, the top edge is at 450 - 40 = 410.
        brt.SizeDelta = new Vector2(40, BarHeight);
        brt.AnchoredPosition = new Vector2(0, -40);

        var holder = UiFactory.Create("Holder", bar.Transform);
        GameUi.Place(holder, new Vector2(0.5f, 0.5f), new Vector2(960, 370), new Vector2(0, 0));
        var content = UiFactory.Create("ObjectsToFind", holder.Transform);
        var crt = (RectTransform)content.Transform;
        crt.AnchorMin = crt.AnchorMax = new Vector2(0, 0.5f);
        crt.Pivot = new Vector2(0.5f, 0.5f);
        crt.SizeDelta = new Vector2(960, 370);
        // The anchor is the holder's left edge and 480 is half of 960, so with its centred pivot
        // the content covers the holder exactly at the start.
        crt.AnchoredPosition = new Vector2(480, 0);
        // Five columns take 5 * 170 + 4 * 16 = 914 of the 960 width, and two rows take 2 * 170 +
        // 16 = 356 of the 370 height. A larger EntrySize or spacing needs a larger holder.
        content.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(RoundPrefabs.EntrySize, RoundPrefabs.EntrySize),
            Spacing = new Vector2(16, 16),
            ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount,
            ConstraintCount = 5,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        content.AddComponent<BarLayout>();
        ui.ObjectsToFindBarContent = crt;

        var tab = GameUi.Panel(bar.Transform, "CounterTab", new Vector2(300, 96), Palette.Gold, Palette.GoldDeep, radius: 44, border: Color.White, borderWidth: 6, shadow: 8);
        // Anchored to the bar's top edge, so the tab moves with the bar if BarHeight changes.
        GameUi.Place(tab.GameObject, new Vector2(0.5f, 1), new Vector2(300, 96), new Vector2(0, 6));
        var glass = GameUi.Picture(tab.Transform, "Icon", GameUi.Icon(hud.Game, "magnifying-glass-tilted-left"));
        GameUi.Place(glass.GameObject, new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(62, 4));
        var counter = GameUi.Label(tab.Transform, "ObjectsCounter", "0/0", 60, Color.White, bold: true, outline: 4);
        GameUi.Place(counter.GameObject, new Vector2(0.6f, 0.5f), new Vector2(190, 90), new Vector2(0, 6));
        ui.ObjectsCounterText = counter;
    }
}
