/*
 * Plays the animations on a stepped clock and checks scale, position, events and sounds at chosen
 * moments. Menu boots to the home menu with the splash gone, and Panel builds a switched-off
 * object on its canvas. The panel and tutorial tests add their components while that object is
 * off, so SetActive(true) is what starts the animation, with its settings already in place. Sounds
 * are read from the harness's list of plays.
 */
using System.Numerics;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.Core;
using Spyglass.Game.UiKit;
using Spyglass.Testing;

namespace Spyglass.Game.Tests.UiKit;

/// <summary>The panel, button and tutorial-step animations, on the home menu's canvas of a booted game.</summary>
[Collection(GameStaticsCollection.Name)]
public class AnimationTests
{
    private static GameHarness Menu()
    {
        var g = new GameHarness();
        // The caller disposes the harness only once it has been returned, so a failed boot or wait
        // must dispose it here, or it would stay alive into the next test.
        try
        {
            g.Boot();
            g.Host.RunUntil(() => g.IsLoaded(SceneIndexes.MAIN_MENU) && !g.IsLoaded(SceneIndexes.SPLASH), 8, "home menu");
        }
        catch
        {
            g.Dispose();
            throw;
        }
        g.Host.Advance(0.5f);
        return g;
    }

    private static GameObject Panel(GameHarness g, string name)
    {
        var canvas = g.Host.Find("MenuCanvas").Transform;
        var go = UiFactory.Create(name, canvas);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(400, 300);
        // Off before any component is added, so nothing plays until the test switches it on.
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void PopScaleUpWithAutoDisappear_AppearsAt05_ClosesAt2_EndsAt225_WithItsSound()
    {
        using var g = Menu();
        var go = Panel(g, "Panel");
        // The 2 s run from the moment the panel is shown, not from the end of its appearance: it
        // has appeared at 0.5 s, starts to close at 2 s and ends 0.25 s later, at 2.25 s.
        var anim = go.AddComponent(new AnimationUI
        {
            AppearAnim = AnimationUI.AppearanceAnimationType.PopScaleUp,
            DisappearAnim = AnimationUI.DisppearanceAnimationType.PopScaleDown,
            autoDisappear = true,
            autoDisappearTime = 2,
        });
        double appeared = 0, ended = 0;
        anim.AfterAppearAnimation.AddListener(() => appeared = g.Game.Time.Time);
        anim.EndAnimation.AddListener(() => ended = g.Game.Time.Time);
        // The menu may have played sounds before, so only those after this count belong to the
        // panel.
        var plays = g.Audio.Plays.Count;
        var t0 = g.Game.Time.Time;
        go.SetActive(true);
        // No frame has run yet: the scale is zeroed on enabling, so the panel never shows at full
        // size first.
        Assert.Equal(Vector2.Zero, go.Transform.LocalScale);
        Assert.Contains(g.Audio.Plays.Skip(plays), p => p.Clip == GameManager.Instance!.sfx.PopUpMenu);
        g.Host.Advance(2.4f);
        // Events fire on a frame, so each range leaves room for the frame that first reaches the
        // due time.
        Assert.InRange(appeared - t0, 0.49, 0.53);
        Assert.InRange(ended - t0, 2.24, 2.28);
        Assert.Equal(Vector2.Zero, go.Transform.LocalScale);
        Assert.True(go.ActiveSelf); // switching off is up to EndAnimation
    }

    [Fact]
    public void AppearanceNone_FiresNothingAndPlaysNoSound_ASecondCloseWhileClosingEndsOnce_AndReopeningStartsFromRest()
    {
        using var g = Menu();
        var go = Panel(g, "Slide");
        ((RectTransform)go.Transform).AnchoredPosition = new Vector2(0, 120);
        var anim = go.AddComponent(new AnimationUI { DisappearAnim = AnimationUI.DisppearanceAnimationType.ToRight });
        var appeared = 0;
        var ended = 0;
        anim.AfterAppearAnimation.AddListener(() => appeared++);
        anim.EndAnimation.AddListener(() => ended++);
        var plays = g.Audio.Plays.Count;
        go.SetActive(true);
        // The resting position, kept to compare with after the panel has slid away and been
        // reopened.
        var rest = go.Transform.LocalPosition;
        g.Host.Advance(1);
        Assert.Equal(0, appeared);
        Assert.Equal(plays, g.Audio.Plays.Count);

        anim.Close();
        g.Host.Advance(0.1f);
        // The second Close comes 0.1 s into the first and must neither restart the slide nor raise
        // EndAnimation again. The panel rests at x = 0, so it ends exactly SideOffset to the
        // right.
        anim.Close();
        g.Host.Advance(0.5f);
        Assert.Equal(1, ended);
        Assert.Equal(AnimationUI.SideOffset, go.Transform.LocalPosition.X, 1);

        // The slide left the panel off to the side. Enabling it must restore the position and
        // clear IsClosing, with no frame in between.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(rest, go.Transform.LocalPosition);
        Assert.False(anim.IsClosing);
    }

    [Fact]
    public void AnimateButton_BlocksASecondTapFor022s_AndQuickTapsNeverShrinkItForGood()
    {
        using var g = Menu();
        var canvas = g.Host.Find("MenuCanvas").Transform;
        var button = GameUi.Button(canvas, "Squeezy", "Go", new Vector2(400, 160), Palette.Leaf, Palette.LeafDeep);
        GameUi.Place(button.GameObject, new Vector2(0.5f, 0.2f), new Vector2(400, 160), Vector2.Zero);
        button.GameObject.AddComponent<AnimateButton>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        g.Host.Step();
        var at = g.Host.ScreenCenterOf(button.GameObject);
        // The first tap clicks and makes the button non-interactable for 0.22 s, so the second is
        // lost; the 0.25 s wait below outlasts the block.
        g.Host.Tap(at);
        Assert.Equal(1, clicks);
        Assert.False(button.Interactable);
        g.Host.Tap(at); // 2 frames later: squeezing
        Assert.Equal(1, clicks);
        g.Host.Advance(0.25f);
        Assert.True(button.Interactable);
        Assert.Equal(1 + AnimateButton.HoverGrow, button.Transform.LocalScale.X, 3); // back to its hover size: the pointer rests on it
        // Some of these taps fall in the blocked time, so the test asks only for at least 2 clicks
        // in all. The point is the scale: a squeeze that started from an already squeezed size
        // would leave the button smaller.
        for (var i = 0; i < 6; i++) g.Host.Tap(at);
        g.Host.Advance(0.3f);
        Assert.Equal(1 + AnimateButton.HoverGrow, button.Transform.LocalScale.X, 3); // the pointer still rests on it
        // Moving the pointer off the button ends the hover, so the scale must return to exactly 1.
        g.Host.PointerMove(new Vector2(4, 4));
        g.Host.Advance(0.3f);
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
        Assert.True(clicks >= 2);
    }

    [Fact]
    public void TutorialStep_PopsItsPiecesIn_RevealsItsText_ClosesOff_AndReplaysFromZero()
    {
        using var g = Menu();
        var go = Panel(g, "Step");
        var piece = UiFactory.Create("Piece", go.Transform).Transform;
        var text = GameUi.Label(go.Transform, "Text", "Find the key", 40, Palette.Ink);
        // The initializer runs before the outer AddComponent, so the FeedbackPlayer is on the
        // object before the step that uses it.
        var step = go.AddComponent(new AnimateTutorialStep
        {
            screens = [piece],
            feedback = go.AddComponent(new Spyglass.Game.UiKit.Feedback.FeedbackPlayer { Feedbacks = [new Spyglass.Game.UiKit.Feedback.TextRevealFeedback { Target = text, Duration = 0.5f }] }),
        });
        go.SetActive(true);
        Assert.Equal(Vector2.Zero, piece.LocalScale);
        Assert.Equal("", text.Value);
        g.Host.Advance(0.4f);
        Assert.Equal(Vector2.One, piece.LocalScale);
        // 0.9 s have now passed since the step was shown, enough for the 0.5 s reveal to finish.
        g.Host.Advance(0.5f);
        Assert.Equal("Find the key", text.Value);
        step.Close();
        g.Host.Advance(0.3f);
        // Unlike AnimationUI, the step switches its own object off when its closing ends.
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        Assert.Equal(Vector2.Zero, piece.LocalScale);
    }
}
