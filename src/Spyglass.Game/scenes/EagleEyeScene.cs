/*
 * Assembles the Eagle Eye round as one canvas and wires its objects to each other. Build makes the
 * controller, the UI manager and the end panel first, since they refer to one another and the
 * helper methods fill their fields. Hud returns the stage label, which Board passes to the
 * GridOrganizer, and the UI manager then reaches the grid through delegates. Helpers run in
 * stacking order, because later siblings draw over earlier ones. The components join the scene
 * only at the end, when their references are in place.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Core;
using Spyglass.Game.EagleEye;
using Spyglass.Game.Localization;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// The Eagle Eye bonus round: the clock and stage markers on top, the square grid in the middle, the bomb
/// below, and the tutorial, pause, resume and end layers over them.
/// </summary>
public static partial class EagleEyeScene
{
    /// <summary>
    /// Localize looks up its entries in this string table.
    /// </summary>
    public const string Table = "EagleEye";

    /// <summary>
    /// The grid's rectangle. Its height is the width plus twice the spacing plus one, with equal paddings,
    /// so the row count always equals the column count: 6 columns give cells of about 155 units (78 px in
    /// the default 540×960 window).
    /// </summary>
    public const float GridWidth = 1020, GridSpacing = 12, GridPadding = 16;
    /// <summary>
    /// 1020 + 24 + 1 = 1045. At 6 columns a cell is (1020 − 32 − 60) / 6 ≈ 154.7, so six rows take
    /// 1020 with gaps and padding; a seventh would need about 167 more, and only 25 are spare.
    /// </summary>
    public const float GridHeight = GridWidth + 2 * GridSpacing + 1;

    /// <summary>
    /// Call order matters here: Board needs the label from Hud, the delegates need the organizer
    /// from Board, and the overlays must come after everything they cover.
    /// </summary>
    public static void Build(Scene scene)
    {
        var game = scene.Game;
        var canvas = UiFactory.CreateCanvas(scene, "EagleEyeCanvas");
        var root = canvas.Transform;
        var art = UiArt.For(game);
        var gm = GameManager.Instance;
        // With no GameManager, or one without a state, the round gets a fresh GameState, so the
        // scene can still be built. The controller and the UI manager must share this one
        // instance.
        var state = gm?.gameState ?? new GameState();

        var backdrop = GameUi.Picture(root, "Backdrop", art.Backdrop(270, 480, Color.FromHex("#3E2A78"), Color.FromHex("#17284A"), spots: 7, seed: 11));
        // The picture is generated small, at 270×480, and stretched over the canvas; giving up its
        // aspect avoids empty strips in windows of another shape.
        backdrop.PreserveAspect = false;
        GameUi.Stretch(backdrop.GameObject);

        var controllerObject = UiFactory.Create("EagleEye", root);
        GameUi.Stretch(controllerObject);
        // Made as plain objects so they can point at each other. They become components at the end
        // of this method.
        var controller = new EagleEyeController { gameState = state };
        var ui = new UIGameManager { gameState = state, IsEagleEye = true };
        var endPanel = new EagleEyeEndPanel { ui = ui, eagleEye = controller };
        controller.m_UI = ui;
        controller.endPanel = endPanel;

        var hud = Hud(root, game, art, controller, ui);
        // Loaded once and used by both the board and the tutorial.
        var sets = EagleEyePictures.Load(game);
        var gridOrganizer = Board(root, game, art, controller, hud, sets);
        // The grid's parent is the Board panel, so this covers the frame, the tiles and the
        // sparkles, not just the grid.
        ui.ContentParent = gridOrganizer.Transform.Parent!.GameObject;
        // A delegate, so the score is read whenever it is asked for and not fixed at its value
        // during building.
        ui.StagesCompleted = () => gridOrganizer.Score;
        ui.EliminateHalf = gridOrganizer.EliminateHalf;
        ui.CanEliminate = () => gridOrganizer.CanEliminate;
        Booster(root, game, art, controller, ui);

        // Placed after the clock, board and bomb and before the tutorial, so it dims the former
        // and leaves the layers made later undimmed. While shown, it also takes the taps meant for
        // the things below it.
        var fade = GameUi.Picture(root, "FadeGameplay", null, Palette.Night.WithAlpha(0.72f), raycast: true);
        GameUi.Stretch(fade.GameObject);
        fade.GameObject.SetActive(false);
        controller.fadeGameplay = fade.GameObject;

        // These four calls stack upwards, with the resume layer on top. Reordering them changes
        // which layer covers which.
        Tutorial(root, game, art, controller, sets);
        EndScreen(root, game, art, controller, ui, endPanel);
        PausePanel(root, art, ui);
        ResumeLayer(root, ui);

        // The UI manager joins first, as the other three components each hold a reference to it.
        controllerObject.AddComponent(ui);
        controllerObject.AddComponent(controller);
        controllerObject.AddComponent(endPanel);
        controllerObject.AddComponent(new EagleEyeKeys { ui = ui, eagleEye = controller, endPanel = endPanel });
    }

    /// <summary>
    /// Builds the clock, the extra-time offer, the pause button and the stage display, fills the
    /// matching fields of the controller and the UI manager, and returns the stage number's label
    /// for the grid to use.
    /// </summary>
    private static Text Hud(Transform root, GameInstance game, UiArt art, EagleEyeController controller, UIGameManager ui)
    {
        // The clock: a pill with the stopwatch, the time and the bar under it.
        var clock = GameUi.Panel(root, "Clock", new Vector2(600, 150), Palette.Ink.WithAlpha(0.8f), Palette.Ink.WithAlpha(0.95f),
            radius: 70, border: Palette.Gold, borderWidth: 6);
        GameUi.Place(clock.GameObject, new Vector2(0.5f, 1), new Vector2(600, 150), new Vector2(0, -120));
        var watch = GameUi.Picture(clock.Transform, "Stopwatch", GameUi.Icon(game, "stopwatch"));
        GameUi.Place(watch.GameObject, new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(70, 6));
        // The starting text is formatted from RoundTime by the UI manager's own ClockText, so it
        // follows the round's length.
        var time = GameUi.Label(clock.Transform, "TimeText", UIGameManager.ClockText(EagleEyeController.RoundTime), 72, Color.White, bold: true, outline: 3);
        GameUi.Place(time.GameObject, new Vector2(0.36f, 0.62f), new Vector2(220, 80), Vector2.Zero);
        ui.TimeText = time;

        var barBack = GameUi.Panel(clock.Transform, "TimerBar", new Vector2(380, 34), Palette.Night, Palette.Night, radius: 17);
        GameUi.Place(barBack.GameObject, new Vector2(0.62f, 0.3f), new Vector2(380, 34), Vector2.Zero);
        // Two bars of equal size share one back. The gold one is made first and lies underneath,
        // so it shows only where it reaches further than the leaf-coloured one.
        var bonusFill = FilledBar(barBack.Transform, art, "TimeImageSlider", Palette.Gold, Palette.GoldDeep);
        bonusFill.FillAmount = 0;
        var fill = FilledBar(barBack.Transform, art, "TimeImageSlider_red", Palette.Leaf, Palette.LeafDeep);
        ui.TimeImageSlider = bonusFill;
        // Despite its name, this field holds the leaf-coloured bar, which starts full;
        // TimeImageSlider is the gold one, which starts empty.
        ui.TimeImageSlider_red = fill;

        var penalty = GameUi.Label(clock.Transform, "FloatTimeText", "-10", 70, Palette.Berry, bold: true, outline: 4);
        GameUi.Place(penalty.GameObject, new Vector2(0.8f, 0.5f), new Vector2(200, 90), new Vector2(0, 35));
        penalty.GameObject.SetActive(false);
        // The controller gets the transform and not the label; the object starts switched off.
        controller.floatTimeText = (RectTransform)penalty.Transform;

        // The extra-time offer: invisible until the clock is low and an ad is ready, then a pulsing +30.
        var offer = GameUi.Picture(clock.Transform, "WatchAdForRewardTime", null, Color.Clear, raycast: true);
        GameUi.Place(offer.GameObject, new Vector2(1, 0.5f), new Vector2(130, 130), new Vector2(-10, -95));
        // The clear picture is the button's tap area. The object stays active but can't be
        // pressed, and only the badge inside is switched off, so showing the offer takes both
        // steps: Interactable on and badge on.
        var offerButton = offer.GameObject.AddComponent(new Button { TargetGraphic = offer, Interactable = false });
        offerButton.OnClick.AddListener(ui.WatchAdForRewardTime);
        var offerBadge = GameUi.Picture(offer.Transform, "Badge", art.Disc(130, Palette.Gold, Palette.GoldDeep, Color.White, 6));
        GameUi.Stretch(offerBadge.GameObject);
        var plus30 = GameUi.Label(offerBadge.Transform, "Text", "+30", 48, Color.White, bold: true, outline: 3);
        GameUi.Stretch(plus30.GameObject);
        offerBadge.GameObject.SetActive(false);
        // Points at the outer object with the button, not at the visible badge within it.
        ui.clockIcon = offer.GameObject;

        // Pause: two bars on a round button.
        var pause = GameUi.Button(root, "OpenPause", "", new Vector2(130, 130), Palette.Sky, Palette.SkyDeep, ui.OpenPause);
        GameUi.Place(pause.GameObject, new Vector2(1, 1), new Vector2(130, 130), new Vector2(-110, -120));
        for (var i = 0; i < 2; i++)
        {
            // Two bars, 22 wide, at −17 and 17, leave a gap of 12 between them.
            var bar = GameUi.Panel(pause.Transform, "Bar" + i, new Vector2(22, 60), Color.White, Palette.Cream, radius: 8);
            GameUi.Place(bar.GameObject, new Vector2(0.5f, 0.55f), new Vector2(22, 60), new Vector2(i == 0 ? -17 : 17, 0));
        }

        // The stage: its number and one marker per stage.
        var stageWord = GameUi.Label(root, "StageWord", "Stage", 54, Palette.Cream, TextAnchor.MiddleRight, bold: true);
        GameUi.Place(stageWord.GameObject, new Vector2(0.5f, 1), new Vector2(300, 80), new Vector2(-100, -262));
        Localize(stageWord, "Stage");
        // Named ScoreText, yet it shows the stage number; the grid receives it as its ScoreText.
        var stageNumber = GameUi.Label(root, "ScoreText", "1", 64, Palette.Gold, TextAnchor.MiddleLeft, bold: true, outline: 3);
        GameUi.Place(stageNumber.GameObject, new Vector2(0.5f, 1), new Vector2(200, 80), new Vector2(160, -262));
        var slash = GameUi.Label(root, "StageCount", "/ " + EagleEyeController.Stages, 44, Palette.Cream.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        GameUi.Place(slash.GameObject, new Vector2(0.5f, 1), new Vector2(200, 80), new Vector2(250, -266));

        var markers = UiFactory.Create("StageProgressBar", root);
        GameUi.Place(markers, new Vector2(0.5f, 1), new Vector2(860, 70), new Vector2(0, -350));
        // A single row of 70-unit cells with gaps of 16. Ten markers take 10 × 70 + 9 × 16 = 844
        // of the 860 units; an eleventh would not fit.
        markers.AddComponent(new FlexiableGridLayout
        {
            fitType = FlexiableGridLayout.FitType.FixedRows,
            Rows = 1,
            CellSize = new Vector2(70, 70),
            Spacing = new Vector2(16, 0),
            fitX = false,
            fitY = true,
        });
        var open = art.Disc(70, Palette.Ink.WithAlpha(0.55f), Palette.Ink.WithAlpha(0.85f), Palette.Cream.WithAlpha(0.6f), 5);
        // Child i stands for stage i + 1. The controller gets only the parent transform, so keep
        // other children out of this row.
        for (var i = 0; i < EagleEyeController.Stages; i++)
        {
            var marker = GameUi.Picture(markers.Transform, "Stage_" + (i + 1), open);
            marker.PreserveAspect = true;
        }
        controller.stageProgressBar = markers.Transform;
        // Same 70-unit diameter as the open marker, so exchanging the sprites leaves the size
        // unchanged.
        controller.stageCompletedSprite = art.Disc(70, Palette.Gold, Palette.GoldDeep, Color.White, 5);
        return stageNumber;
    }

    /// <summary>
    /// Makes a bar that is full at first and empties from its right end; callers that want it empty
    /// set FillAmount themselves. At 372×26 it leaves a rim of 4 units inside the 380×34 back.
    /// </summary>
    private static Image FilledBar(Transform parent, UiArt art, string name, Color top, Color bottom)
    {
        var image = GameUi.Picture(parent, name, art.Panel(372, 26, 13, top, bottom));
        image.PreserveAspect = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.FillAmount = 1;
        GameUi.Place(image.GameObject, new Vector2(0.5f, 0.5f), new Vector2(372, 26), Vector2.Zero);
        return image;
    }

    /// <summary>
    /// Builds the frame, the grid, the tile template and the sparkle effect, and returns the
    /// organizer that holds them all.
    /// </summary>
    private static GridOrganizer Board(Transform root, GameInstance game, UiArt art, EagleEyeController controller, Text stageLabel, List<EagleEyeObject> sets)
    {
        // 40 units more than the grid both ways, a rim of 20 on each side.
        var board = GameUi.Panel(root, "Board", new Vector2(GridWidth + 40, GridHeight + 40), Palette.Dusk.WithAlpha(0.55f), Palette.Night.WithAlpha(0.7f),
            radius: 56, border: Palette.Gold.WithAlpha(0.5f), borderWidth: 5);
        GameUi.Place(board.GameObject, new Vector2(0.5f, 0.5f), new Vector2(GridWidth + 40, GridHeight + 40), new Vector2(0, -20));

        var gridObject = UiFactory.Create("Grid", board.Transform);
        GameUi.Place(gridObject, new Vector2(0.5f, 0.5f), new Vector2(GridWidth, GridHeight), Vector2.Zero);
        // A clear surface under the tiles: presses between tiles reach the grid and do nothing.
        gridObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        // The padding and spacing must come from the constants above, because GridHeight is worked
        // out from them. The layout itself goes to the organizer as its grid.
        var layout = gridObject.AddComponent(new GridLayoutGroup
        {
            Padding = new RectOffset(GridPadding, GridPadding, GridPadding, GridPadding),
            Spacing = new Vector2(GridSpacing, GridSpacing),
            ChildAlignment = TextAnchor.MiddleCenter,
            ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount,
            ConstraintCount = 2,
        });

        // Tiles start without a sprite. The image is added before EagleEyeTile, so it is already
        // there when the tile component arrives.
        var tile = new Template("Tile", go =>
        {
            go.AddComponent(new Image { RaycastTarget = true, PreserveAspect = true });
            go.AddComponent<EagleEyeTile>();
        }, (parent, name) => UiFactory.Create(name, parent));

        // Made after the grid, so the sparkles draw over the tiles. The object is just a small
        // centre point for them.
        var burst = UiFactory.Create("CorrectChoiceEffect", board.Transform);
        GameUi.Place(burst, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var sparkle = GameUi.Icon(game, "sparkles");
        var effect = new CorrectChoiceBurst();
        // All eight sparkles start hidden on the same spot, and the effect has its full list
        // before it becomes a component.
        for (var i = 0; i < 8; i++)
        {
            var s = GameUi.Picture(burst.Transform, "Sparkle" + i, sparkle);
            GameUi.Place(s.GameObject, new Vector2(0.5f, 0.5f), new Vector2(80, 80), Vector2.Zero);
            s.GameObject.SetActive(false);
            effect.sparkles.Add(s);
        }
        burst.AddComponent(effect);

        // Added last, with each of its references already set, and placed on the same object as
        // the layout it uses.
        return gridObject.AddComponent(new GridOrganizer
        {
            grid = layout,
            Objects = sets,
            ObjectsParent = gridObject.Transform,
            ObjectPrefab = tile,
            ScoreText = stageLabel,
            correctChoiceEffect = effect,
            eagleEye = controller,
        });
    }

    /// <summary>
    /// Builds the bomb button with its stock badge and the help bubble beside it. The UI manager
    /// gets the press and the stock display, the controller the bomb's transform and the bubble.
    /// </summary>
    private static void Booster(Transform root, GameInstance game, UiArt art, EagleEyeController controller, UIGameManager ui)
    {
        var bomb = GameUi.Picture(root, "UseElimination", art.Disc(240, Palette.Berry, Color.FromHex("#C2365A"), Color.White, 8), raycast: true);
        GameUi.Place(bomb.GameObject, new Vector2(0.5f, 0), new Vector2(240, 240), new Vector2(0, 190));
        var button = bomb.GameObject.AddComponent(new Button { TargetGraphic = bomb });
        button.OnClick.AddListener(ui.UseElimination);
        var icon = GameUi.Picture(bomb.Transform, "Icon", GameUi.Icon(game, "bomb"));
        GameUi.Place(icon.GameObject, new Vector2(0.5f, 0.5f), new Vector2(160, 160), new Vector2(0, 6));
        var badge = GameUi.Picture(bomb.Transform, "Stock", art.Disc(90, Palette.Gold, Palette.GoldDeep, Color.White, 5));
        GameUi.Place(badge.GameObject, new Vector2(0.85f, 0.85f), new Vector2(90, 90), Vector2.Zero);
        // The count and the plus sign fill the same badge and would print over each other if both
        // were visible, so the UI manager gets a handle on each.
        var count = GameUi.Label(badge.Transform, "HintsAmountText", "0", 50, Palette.Ink, bold: true);
        GameUi.Stretch(count.GameObject);
        var plus = GameUi.Label(badge.Transform, "HintsPlusIcon", "+", 64, Palette.Ink, bold: true);
        GameUi.Stretch(plus.GameObject);
        ui.HintsAmountText = count;
        ui.HintsPlusIcon = plus.GameObject;
        controller.bombButton = bomb.Transform;
        var key = GameUi.Label(bomb.Transform, "KeyHint", "B", 34, Palette.Cream.WithAlpha(0.7f), bold: true);
        GameUi.Place(key.GameObject, new Vector2(0.5f, 0), new Vector2(80, 50), new Vector2(0, -36));

        var help = GameUi.Panel(root, "NeedHelpPopup", new Vector2(380, 150), Palette.Panel, Palette.Cream, radius: 44, border: Palette.GoldDeep, borderWidth: 5, shadow: 10);
        // The bubble's right edge is at −330 + 190 = −140 and the bomb's left edge at −120, so 20
        // units lie between them.
        GameUi.Place(help.GameObject, new Vector2(0.5f, 0), new Vector2(380, 150), new Vector2(-330, 200));
        var helpText = GameUi.Label(help.Transform, "Text", "Stuck? Try a bomb!", 52, Palette.Ink, bold: true);
        // Stretch fills the bubble first; the two offsets then pull the label in by 24 at the
        // sides, 14 at the bottom and 10 at the top.
        GameUi.Stretch(helpText.GameObject);
        ((RectTransform)helpText.Transform).OffsetMin = new Vector2(24, 14);
        ((RectTransform)helpText.Transform).OffsetMax = new Vector2(-24, -10);
        helpText.Wrap = true;
        Localize(helpText, "NeedHelp");
        // Must follow Place, since the swing is measured from the position set there. Its 14 units
        // to the right still leave 6 before the bomb.
        help.Transform.DOLocalMoveX(help.Transform.LocalPosition.X + 14, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        help.GameObject.SetActive(false);
        controller.needHelpPopup = help.GameObject;
    }

    /// <summary>Points a label at an entry of the round's string table (the builder's English stays until it loads).</summary>
    internal static void Localize(Text label, string entry)
    {
        // The binding sits on the label's own object, so it goes when the label goes. Its target
        // is set before the reference, so a text that arrives has somewhere to land.
        var binding = label.GameObject.AddComponent(new LocalizeStringEvent { Target = label });
        binding.SetReference(Table, entry);
    }
}
