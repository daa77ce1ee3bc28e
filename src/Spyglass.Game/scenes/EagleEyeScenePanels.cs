/*
 * Builds the interface layers above the round as object trees in code. Tutorial, EndScreen,
 * PausePanel and ResumeLayer each create one layer under the given root, leave it inactive and
 * store its reference on the controller or the UI manager, so those can show it later. Buttons are
 * bound at build time to methods of the controller, the UI manager or the end panel, so these
 * instances must exist before the builders run. Worded texts start as English literals and then go
 * to Localize with an entry key, while numerals such as "×20" stay literal.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.EagleEye;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>The layers over the Eagle Eye round: the tutorial, the end panel, pause and the resume count-down.</summary>
public static partial class EagleEyeScene
{
    /// <summary>
    /// Anchor at the middle of the parent. Offsets given with it count from there with y pointing
    /// up, so (0, 40) sits 40 units above the middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Shared card look for the tutorial, end and pause layers. It sets only the size and style;
    /// the caller still has to place the card and, where wanted, make it a raycast target.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 size) =>
        GameUi.Panel(parent, name, size, Palette.Panel, Palette.Cream, radius: 64, border: Palette.PanelEdge, borderWidth: 8, shadow: 22);

    /// <summary>
    /// A picture without a sprite gives a flat tint, stretched over the parent. With raycast on, it
    /// takes the taps that would otherwise reach the round below, so a layer built on it blocks
    /// play while it is active.
    /// </summary>
    private static Image Dim(Transform parent, string name, float alpha)
    {
        var dim = GameUi.Picture(parent, name, null, Palette.Night.WithAlpha(alpha), raycast: true);
        GameUi.Stretch(dim.GameObject);
        return dim;
    }

    /// <summary>
    /// Builds three step cards in one dimmed layer and hands the layer and the steps to the
    /// controller. The layer and the cards start inactive, so showing a step takes both: the layer
    /// and that step's card.
    /// </summary>
    private static void Tutorial(Transform root, GameInstance game, UiArt art, EagleEyeController controller, List<EagleEyeObject> sets)
    {
        var layer = Dim(root, "Tutorial", 0.6f);
        layer.GameObject.SetActive(false);
        controller.tutorialLayer = layer.GameObject;
        var steps = new AnimateTutorialStep[3];
        string[] entries = ["Tutorial1", "Tutorial2", "Tutorial3"];
        string[] texts = ["Spot the one picture that's different", "A wrong tap costs 10 seconds", "Stuck? A bomb clears wrong pictures"];
        // Prefers the set named "Snail" for the sample pictures, then the first set. With an empty
        // list this is null, and MiniGrid then draws nothing, so the card keeps its text and
        // button but has no picture.
        var set = sets.FirstOrDefault(s => s.Name == "Snail") ?? sets.FirstOrDefault();
        for (var i = 0; i < 3; i++)
        {
            var card = Card(layer.Transform, "Tutorial_Step_" + (i + 1), new Vector2(900, 960));
            GameUi.Place(card.GameObject, Centre, new Vector2(900, 960), new Vector2(0, 40));
            card.RaycastTarget = true;
            var title = GameUi.Label(card.Transform, "Title", "Eagle Eye", 64, Palette.GoldDeep, bold: true);
            GameUi.Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(800, 100), new Vector2(0, -90));
            Localize(title, "Title");
            var dots = GameUi.Label(card.Transform, "Step", $"{i + 1} / 3", 40, Palette.Ink.WithAlpha(0.5f));
            GameUi.Place(dots.GameObject, new Vector2(0.5f, 1), new Vector2(300, 60), new Vector2(0, -160));

            var picture = UiFactory.Create("Picture", card.Transform);
            GameUi.Place(picture, Centre, new Vector2(460, 400), new Vector2(0, 70));
            // The picture has to match texts[i]: the odd one out, the time penalty, then the bomb.
            // Reordering the texts means reordering these cases and the entries array too.
            switch (i)
            {
                case 0: MiniGrid(picture.Transform, art, set, gaps: false); break;
                case 1: PenaltyPicture(picture.Transform, game); break;
                default: MiniGrid(picture.Transform, art, set, gaps: true, bomb: GameUi.Icon(game, "bomb")); break;
            }

            var text = GameUi.Label(card.Transform, "Text", texts[i], 60, Palette.Ink, bold: true);
            GameUi.Place(text.GameObject, Centre, new Vector2(780, 180), new Vector2(0, -200));
            text.Wrap = true;
            Localize(text, entries[i]);

            // The three cards share one handler that gets no step number, so the controller has to
            // know which step is showing. Only the caption differs: the last card says "Let's go!"
            // through the entry "Play".
            var next = GameUi.Button(card.Transform, "NextTutorial", i < 2 ? "Next" : "Let's go!", new Vector2(440, 150), Palette.Leaf, Palette.LeafDeep, controller.NextTutorial, 64);
            GameUi.Place(next.GameObject, new Vector2(0.5f, 0), new Vector2(440, 150), new Vector2(0, 120));
            // The layer is already inactive here, so the search for the button's label must
            // include inactive objects. The null-forgiving mark only silences the compiler; it
            // does not guard against a missing label.
            Localize(next.GetComponentInChildren<Text>(includeInactive: true)!, i < 2 ? "Next" : "Play");

            card.GameObject.SetActive(false);
            steps[i] = card.GameObject.AddComponent(new AnimateTutorialStep { screens = [card.Transform] });
        }
        // The controller holds the steps in three separate fields, so a fourth card needs a new
        // field there as well as longer arrays and loop bounds here.
        controller.Tutorial_Step_1 = steps[0];
        controller.Tutorial_Step_2 = steps[1];
        controller.Tutorial_Step_3 = steps[2];
    }

    /// <summary>Nine tiles of one set with the odd one ringed; with gaps, the bomb has cleared some wrong ones.</summary>
    private static void MiniGrid(Transform parent, UiArt art, EagleEyeObject? set, bool gaps, Sprite? bomb = null)
    {
        // Two images are needed: index 0 fills the ordinary tiles and index 1 is the odd one.
        // Returning here also skips the bomb.
        if (set is null || set.ItemImages.Count < 2) return;
        const float cell = 120, gap = 10;
        var odd = gaps ? 5 : 7;
        // With gaps on, tiles 0, 2, 6 and 7 are left out and 1, 3, 4, 5 and 8 remain. The odd tile
        // is 5 in that case, since 7, the odd one of the full grid, is among the cleared.
        bool[] cleared = [true, false, true, false, false, false, true, true, false];
        for (var i = 0; i < 9; i++)
        {
            // Column and row are centred on zero with a pitch of 130. Tile 5 is column 2, row 1,
            // so it lands at (130, 0); tile 7 is column 1, row 2, at (0, -130). The grid spans 380
            // units, which fits the 460 by 400 picture area.
            var x = (i % 3 - 1) * (cell + gap);
            var y = (1 - i / 3) * (cell + gap);
            // The test against odd keeps the answer on show even if the cleared table is edited to
            // include its index.
            if (gaps && cleared[i] && i != odd) continue;
            var tile = GameUi.Picture(parent, "Tile" + i, set.ItemImages[i == odd ? 1 : 0]);
            GameUi.Place(tile.GameObject, Centre, new Vector2(cell, cell), new Vector2(x, y));
            if (i != odd) continue;
            var ring = GameUi.Picture(parent, "Ring", art.Disc(160, Color.Clear, Color.Clear, Palette.Gold, 10));
            // The ring is 154 across around a 120 tile, so it stands out 17 units on each side.
            GameUi.Place(ring.GameObject, Centre, new Vector2(cell + 34, cell + 34), new Vector2(x, y));
            // Swings between normal size and 1.1 without end, 0.6 seconds each way.
            ring.Transform.DOScale(1.1f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (bomb is null) return;
        var icon = GameUi.Picture(parent, "Bomb", bomb);
        GameUi.Place(icon.GameObject, Centre, new Vector2(150, 150), new Vector2(-190, -160));
        icon.Transform.LocalRotation = -18;
    }

    private static void PenaltyPicture(Transform parent, GameInstance game)
    {
        var watch = GameUi.Picture(parent, "Stopwatch", GameUi.Icon(game, "stopwatch"));
        GameUi.Place(watch.GameObject, Centre, new Vector2(300, 300), new Vector2(-70, 0));
        // A fixed text that repeats the 10 seconds named in the second tutorial sentence; change
        // the two together.
        var minus = GameUi.Label(parent, "Penalty", "-10", 130, Palette.Berry, bold: true, outline: 6);
        GameUi.Place(minus.GameObject, Centre, new Vector2(260, 160), new Vector2(150, 90));
        // The target is a position, not a distance: the label starts at 90 and bobs up to 130 and
        // back, a travel of 40. Moving its placement changes the travel.
        minus.Transform.DOLocalMoveY(130, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// Fills references on three objects: the layer and card go to the UI manager, the reward texts
    /// and time badge to the controller, and the buttons to the end panel, which also handles their
    /// clicks.
    /// </summary>
    private static void EndScreen(Transform root, GameInstance game, UiArt art, EagleEyeController controller, UIGameManager ui, EagleEyeEndPanel panel)
    {
        var layer = UiFactory.Create("LoseCanvas", root);
        GameUi.Stretch(layer);
        // Only the layer is switched off. The card below it stays active in itself, so activating
        // the layer is enough to reveal it.
        layer.SetActive(false);
        ui.LoseCanvas = layer;

        var card = Card(layer.Transform, "LoseScreen", new Vector2(920, 1240));
        GameUi.Place(card.GameObject, Centre, new Vector2(920, 1240), new Vector2(0, -20));
        card.RaycastTarget = true;
        ui.loseScreen = card.GameObject;

        var ribbon = GameUi.Panel(card.Transform, "Ribbon", new Vector2(760, 150), Palette.Gold, Palette.GoldDeep, radius: 50, border: Color.White, borderWidth: 6, shadow: 12);
        GameUi.Place(ribbon.GameObject, new Vector2(0.5f, 1), new Vector2(760, 150), new Vector2(0, 0));
        var title = GameUi.Label(ribbon.Transform, "Title", "Bonus round over", 66, Color.White, bold: true, outline: 4);
        GameUi.Stretch(title.GameObject);
        Localize(title, "RoundOver");

        var glow = GameUi.Picture(card.Transform, "Glow", art.Disc(300, Palette.Gold.WithAlpha(0.5f), Palette.Gold.WithAlpha(0)));
        GameUi.Place(glow.GameObject, new Vector2(0.5f, 1), new Vector2(380, 380), new Vector2(0, -300));
        var trophy = GameUi.Picture(card.Transform, "Trophy", GameUi.Icon(game, "trophy"));
        GameUi.Place(trophy.GameObject, new Vector2(0.5f, 1), new Vector2(230, 230), new Vector2(0, -300));

        // The rows show "+0" until the real amounts are written through these two fields.
        controller.bonusCoinsText = RewardRow(card.Transform, game, "CoinsReward", "coin", new Vector2(-200, 90));
        controller.bonusHintsText = RewardRow(card.Transform, game, "HintsReward", "light-bulb", new Vector2(200, 90));

        var badge = GameUi.Panel(card.Transform, "TimeBonus", new Vector2(460, 120), Palette.Leaf, Palette.LeafDeep, radius: 60, border: Color.White, borderWidth: 5, shadow: 10);
        GameUi.Place(badge.GameObject, Centre, new Vector2(460, 120), new Vector2(0, -70));
        var watch = GameUi.Picture(badge.Transform, "Stopwatch", GameUi.Icon(game, "stopwatch"));
        GameUi.Place(watch.GameObject, new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(60, 4));
        var bonusText = GameUi.Label(badge.Transform, "Text", "Time bonus!", 50, Color.White, bold: true, outline: 3);
        GameUi.Place(bonusText.GameObject, new Vector2(0.58f, 0.5f), new Vector2(330, 100), new Vector2(0, 6));
        Localize(bonusText, "TimeBonus");
        // Hidden separately from the layer, so opening the end screen does not reveal the badge;
        // it needs its own activation through controller.timeBonus.
        badge.GameObject.SetActive(false);
        controller.timeBonus = badge.GameObject;

        var collect = GameUi.Button(card.Transform, "Collect", "Collect", new Vector2(540, 170), Palette.Leaf, Palette.LeafDeep, panel.Collect, 72);
        GameUi.Place(collect.GameObject, Centre, new Vector2(540, 170), new Vector2(-110, -250));
        Localize(collect.GetComponentInChildren<Text>(includeInactive: true)!, "Collect");
        var twenty = GameUi.Button(card.Transform, "WatchAd_Double20", "×20", new Vector2(220, 170), Palette.Gold, Palette.GoldDeep, panel.WatchAd_Double20, 72);
        // The centres of this button and Collect are 400 apart and their half widths add up to
        // 380, which leaves a gap of 20. Widening either one means moving both.
        GameUi.Place(twenty.GameObject, Centre, new Vector2(220, 170), new Vector2(290, -250));

        var restart = GameUi.Button(card.Transform, "RestartEagleEye", "Play again", new Vector2(380, 130), Palette.Sky, Palette.SkyDeep, panel.RestartEagleEye, 54);
        GameUi.Place(restart.GameObject, new Vector2(0.5f, 0), new Vector2(380, 130), new Vector2(-200, 110));
        Localize(restart.GetComponentInChildren<Text>(includeInactive: true)!, "Restart");
        var menu = GameUi.Button(card.Transform, "BackToMenu", "Menu", new Vector2(380, 130), Palette.Dusk, Palette.Night, panel.BackToMenu, 54);
        GameUi.Place(menu.GameObject, new Vector2(0.5f, 0), new Vector2(380, 130), new Vector2(200, 110));
        Localize(menu.GetComponentInChildren<Text>(includeInactive: true)!, "Menu");
        // Gives the panel the four buttons as one group. A button added to this screen has to be
        // listed here to belong to it.
        panel.endButtons = [collect, twenty, restart, menu];
    }

    /// <summary>
    /// Builds a pill with an icon and an amount and returns only the amount label, the one part
    /// that changes afterwards.
    /// </summary>
    private static Text RewardRow(Transform card, GameInstance game, string name, string icon, Vector2 position)
    {
        var pill = GameUi.Panel(card, name, new Vector2(360, 150), Palette.Ink.WithAlpha(0.85f), Palette.Ink, radius: 75, border: Palette.Gold, borderWidth: 6);
        GameUi.Place(pill.GameObject, Centre, new Vector2(360, 150), position);
        var picture = GameUi.Picture(pill.Transform, "Icon", GameUi.Icon(game, icon));
        GameUi.Place(picture.GameObject, new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(70, 4));
        var label = GameUi.Label(pill.Transform, "Amount", "+0", 80, Color.White, TextAnchor.MiddleCenter, bold: true, outline: 3);
        // The anchor at 0.62 of the 360 width puts the amount's centre near 223, to the right of
        // the icon centred at 70.
        GameUi.Place(label.GameObject, new Vector2(0.62f, 0.5f), new Vector2(220, 130), new Vector2(0, 6));
        return label;
    }

    private static void PausePanel(Transform root, UiArt art, UIGameManager ui)
    {
        var layer = Dim(root, "PausePanel", 0.65f);
        layer.GameObject.SetActive(false);
        ui.pausePanel = layer.GameObject;
        var card = Card(layer.Transform, "Card", new Vector2(760, 700));
        GameUi.Place(card.GameObject, Centre, new Vector2(760, 700), Vector2.Zero);
        var title = GameUi.Label(card.Transform, "Title", "Paused", 90, Palette.GoldDeep, bold: true);
        GameUi.Place(title.GameObject, new Vector2(0.5f, 1), new Vector2(700, 140), new Vector2(0, -120));
        Localize(title, "Paused");
        var resume = GameUi.Button(card.Transform, "ClosePause", "Resume", new Vector2(480, 160), Palette.Leaf, Palette.LeafDeep, ui.ClosePause, 70);
        GameUi.Place(resume.GameObject, Centre, new Vector2(480, 160), new Vector2(0, -20));
        Localize(resume.GetComponentInChildren<Text>(includeInactive: true)!, "Resume");
        // This goes to the UI manager's BackToMenu, whereas the Menu button of the end screen
        // calls the end panel's method of the same name.
        var menu = GameUi.Button(card.Transform, "BackToMenu", "Menu", new Vector2(480, 140), Palette.Dusk, Palette.Night, ui.BackToMenu, 60);
        GameUi.Place(menu.GameObject, Centre, new Vector2(480, 140), new Vector2(0, -210));
        Localize(menu.GetComponentInChildren<Text>(includeInactive: true)!, "Menu");
    }

    /// <summary>
    /// Uses a lighter dim than the pause panel, 0.35 against 0.65, so the round shows through more
    /// clearly while taps are still caught.
    /// </summary>
    private static void ResumeLayer(Transform root, UIGameManager ui)
    {
        var layer = Dim(root, "ResumeCanvas", 0.35f);
        layer.GameObject.SetActive(false);
        ui.ResumeCanvas = layer.GameObject;
        // The "3" is only the starting text; the UI manager gets the label itself and can rewrite
        // it for each count.
        var counter = GameUi.Label(layer.Transform, "ResumeCounterText", "3", 320, Palette.Gold, bold: true, outline: 10);
        GameUi.Place(counter.GameObject, Centre, new Vector2(500, 400), Vector2.Zero);
        ui.ResumeCounterText = counter;
    }
}
