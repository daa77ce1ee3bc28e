/*
 * Builds the four tutorial cards under one root and stores the AnimateTutorialStep of each in its
 * controller field. Step makes them all alike: an outer panel for the place on screen, and in it a
 * card with a pulsing icon, a text and a button. The panels are left inactive, and activating one
 * plays its pop-in and then its text reveal.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit.Feedback;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>
/// The four first-round tutorial cards. They cover only their own spot, so the art can be scrolled and
/// zoomed while they show; each has a button that goes on.
/// </summary>
internal static class TutorialPanels
{
    public static void Build(Transform root, LevelController controller)
    {
        controller.Tutorial_Step_1 = Step(root, 1, "backhand-index-pointing-up", "Tutorial1", "TutorialNext", new Vector2(0.5f, 0), new Vector2(0, LevelScene.BarHeight + 190), controller);
        controller.Tutorial_Step_2 = Step(root, 2, "left-right-arrow", "Tutorial2", "TutorialNext", new Vector2(0.5f, 0.5f), new Vector2(0, -80), controller);
        controller.Tutorial_Step_3 = Step(root, 3, "pinching-hand", "Tutorial3", "TutorialNext", new Vector2(0.5f, 0.5f), new Vector2(0, -80), controller);
        controller.Tutorial_Step_4 = Step(root, 4, "light-bulb", "Tutorial4", "TutorialStart", new Vector2(1, 1), new Vector2(-440, -LevelScene.TopHeight - 230), controller);
    }

    private static AnimateTutorialStep Step(Transform root, int n, string icon, string textKey, string buttonKey, Vector2 anchor, Vector2 position, LevelController controller)
    {
        var game = root.Game;
        var panel = UiFactory.Create("Tutorial_Step_" + n, root);
        GameUi.Place(panel, anchor, new Vector2(820, 340), position);
        var card = RoundUi.Card(panel.Transform, "Card", new Vector2(820, 340), Vector2.Zero);
        var pic = GameUi.Picture(card.Transform, "Icon", GameUi.Icon(game, icon));
        var prt = GameUi.Place(pic.GameObject, new Vector2(0, 0.5f), new Vector2(170, 170), new Vector2(120, 30));
        // The endless pulse runs on the icon's own transform, because the step kills and restarts
        // the scale tweens of the card.
        prt.DOScale(1.12f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var text = RoundUi.Localized(card.Transform, "Text", textKey, 50, Palette.Ink, TextAnchor.MiddleLeft, bold: true, body: false);
        GameUi.Place(text.GameObject, new Vector2(0, 1), new Vector2(560, 190), new Vector2(520, -110));
        // All four buttons call the same method and pass no step number, so the controller has to
        // know which card is up.
        var next = RoundUi.TextButton(card.Transform, "NextTutorial", buttonKey, new Vector2(330, 120), Palette.Leaf, Palette.LeafDeep, controller.NextTutorial, 56);
        GameUi.Place(next.GameObject, new Vector2(1, 0), new Vector2(330, 120), new Vector2(-200, 78));
        // The step animates the inner card, not the panel. Its Close sets the local X of the first
        // piece to 0, which suits a card centred in its panel but would shift a panel placed off
        // centre, such as the fourth at -440.
        var step = panel.AddComponent(new AnimateTutorialStep
        {
            screens = [card.Transform],
            feedback = panel.AddComponent(new FeedbackPlayer { Feedbacks = [new TextRevealFeedback { Target = text, Duration = 0.7f }] }),
        });
        panel.SetActive(false);
        return step;
    }
}
