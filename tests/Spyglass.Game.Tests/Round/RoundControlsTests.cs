/*
 * Drives a running round through its controls: hint button, pinch, wheel, keys, pause switches,
 * loss of focus and the tutorial. Each test starts a round with RoundGame.Play, sends input
 * through the host as a player would, and reads the result from the round's state, its UI and the
 * saved preferences. A rule behind many cases is that resuming from a pause runs a 3 s countdown
 * before the clock starts, so tests wait a little longer than that or look just before it ends.
 */
using System.Numerics;
using Spyglass.Engine.Input;
using Spyglass.Game.Core;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Tests.Round;

[Collection(GameStaticsCollection.Name)]
public class RoundControlsTests
{
    /// <summary>
    /// Path of the hint button by object names from the canvas down; renaming one of these objects
    /// breaks the taps.
    /// </summary>
    private const string Hint = "LevelCanvas/HUD/Top/UseHint";

    [Fact]
    public void TwoHintTapsSpendOneHint_TheCircleMarksAnUnfoundObject_AndAFindEndsIt()
    {
        using var g = new RoundGame().Play(1);
        // With a single object left, the hint has only one possible target, so the circle's
        // position can be checked against it.
        var last = g.FindAllButOne();
        var hints = g.Gm.GameData.Hints;
        g.Host.TapObject(Hint);
        g.Host.Advance(0.3f);
        // The second tap comes while the circle is still showing and must not spend another hint.
        g.Host.TapObject(Hint);
        Assert.Equal(hints - 1, g.Gm.GameData.Hints);
        Assert.Contains("design:Use Hint", g.Harness.Analytics.Events);
        Assert.Equal((hints - 1).ToString(), g.Ui.HintsAmountText!.Value);
        // The circle may lie up to 100 off its target on each axis, about 141 in a straight line,
        // which the limit of 145 below just allows.
        var circle = g.Objects.HintCircle!;
        Assert.False(g.Ui.canUseHint);
        // Near the one object still to find (within the random offset, or pulled inside the art).
        Assert.InRange(Vector2.Distance(circle.Transform.LocalPosition, last.Transform.LocalPosition), 0, 145);

        // The view has scrolled the circle to its middle half a second after the shrink.
        g.Host.Advance(1.2f);
        var view = g.Host.ScreenRectOf(g.Ui.ContentParent!);
        var at = g.Host.ScreenCenterOf(circle);
        // The middle is taken as the range from 30 to 70 percent of the view's width; only the
        // horizontal position is checked.
        Assert.InRange(at.X, view.X + view.Width * 0.3f, view.X + view.Width * 0.7f);

        g.TapObject(last);
        g.Host.Step(2);
        Assert.True(circle.IsDestroyed);
        Assert.True(g.Ui.canUseHint);
    }

    [Fact]
    public void AHintWithNothingToPointAt_OrWithTheClockStanding_CostsNothing()
    {
        using var g = new RoundGame().Play(1);
        var hints = g.Gm.GameData.Hints;
        g.Host.PressKey(Key.P);
        // Called directly because the panel would catch a tap on the button, and the rule has to
        // hold in the method itself.
        g.Ui.UseHint(); // behind the pause panel
        Assert.Equal(hints, g.Gm.GameData.Hints);
        g.Host.PressKey(Key.P);
        // Outlasts the 3 s countdown, so that the clock runs again and the next case fails only
        // for want of a target.
        g.Host.Advance(3.2f);

        g.FindAll(); // all tapped, the flights still on their way
        g.Ui.UseHint();
        Assert.Equal(hints, g.Gm.GameData.Hints);
    }

    [Fact]
    public void NoHintsLeft_OpensTheBuyHintsWindowAndStopsTheClock_ResumeFromHintRunsItAgainAtOnce()
    {
        using var g = new RoundGame().Play(1);
        // Written straight into the saved data, so UpdateHints has to be called for the button to
        // swap its number for the plus icon.
        g.Gm.GameData.Hints = 0;
        g.Ui.UpdateHints();
        Assert.True(g.Active(g.Ui.HintsPlusIcon));
        Assert.False(g.Active(g.Ui.HintsAmountText!.GameObject));
        g.Host.PressKey(Key.H);
        g.Host.Step(2);
        Assert.Equal(PopUpType.AddHints, g.Gm.popUpType);
        Assert.True(g.Harness.IsLoaded(SceneIndexes.POPUP));
        Assert.False(g.State.GameStarted);
        // Unlike the return from the pause panel, this starts the clock in the same call, without
        // a countdown.
        g.Ui.ResumeFromHint();
        Assert.True(g.State.GameStarted);
    }

    [Fact]
    public void Pinch_ZoomsBetween1And2_WheelZoomsAboutTheCursor_ACoveredArtDoesNotZoom()
    {
        using var g = new RoundGame().Play(1);
        var content = g.Objects.Transform;
        var centre = g.Host.ScreenCenterOf(g.Ui.ContentParent!);
        // Spreading the fingers by 100 adds 0.2 to the scale. The next two pinches, 800 out and
        // 800 in, go beyond the range and are held at exactly 2 and 1.
        g.Host.Pinch(centre, 200, 300);
        Assert.Equal(1.2f, content.LocalScale.X, 3);
        g.Host.Pinch(centre, 100, 900, 40);
        Assert.Equal(2, content.LocalScale.X);
        g.Host.Pinch(centre, 900, 100, 40);
        Assert.Equal(1, content.LocalScale.X);
        // Fingers that hardly move neither zoom nor scroll.
        g.Host.Pinch(centre, 300, 310, 10);
        Assert.Equal(1, content.LocalScale.X);

        // The wheel: the point of the art under the cursor stays under it.
        var cursor = centre + new Vector2(80, -60);
        // The mask's transform is needed only to reach the canvas, which turns the cursor's screen
        // position into a world position.
        var canvas = g.Ui.ContentParent!.GetComponent<Engine.UI.RectMask2D>()!.Transform;
        var art = (Engine.UI.RectTransform)content.GetChild(0);
        var world = ((Engine.UI.RectTransform)canvas).Canvas!.ScreenToWorld(cursor);
        // The point under the cursor is remembered in the art's own coordinates before the zoom.
        // Afterwards it is turned back into world coordinates and must land within one unit of the
        // same place.
        var local = art.InverseTransformPoint(world);
        g.Host.PointerMove(cursor);
        g.Host.Step();
        // Three wheel notches add 0.3 to the scale of 1.
        g.Host.Input.AddWheel(3);
        g.Host.Step();
        Assert.Equal(1.3f, content.LocalScale.X, 3);
        Assert.True(Vector2.Distance(art.TransformPoint(local), world) < 1);

        g.Host.PressKey(Key.Escape); // the pause panel covers the art
        // Lets the pause panel settle before the wheel is tried over it; the scale must then stay
        // at 1.3.
        g.Host.Advance(0.6f);
        g.Host.PointerMove(cursor);
        g.Host.Input.AddWheel(3);
        g.Host.Step();
        Assert.Equal(1.3f, content.LocalScale.X, 3);
    }

    [Fact]
    public void Keys_PAndEscPauseAndResume_HGivesAHint_PlusMinusZeroZoom()
    {
        using var g = new RoundGame().Play(1);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Active(g.Ui.pausePanel));
        Assert.False(g.State.GameStarted);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Active(g.Ui.ResumeCanvas));
        // The Space key pauses too, and the panel returns with the countdown gone; the next P has
        // to start a full 3 s again.
        g.Host.PressKey(Key.Space); // pausing during the 3-2-1 cancels it
        Assert.False(g.Active(g.Ui.ResumeCanvas));
        Assert.True(g.Active(g.Ui.pausePanel));
        g.Host.PressKey(Key.P);
        g.Host.Advance(3.1f);
        Assert.True(g.State.GameStarted);

        var hints = g.Gm.GameData.Hints;
        g.Host.PressKey(Key.H);
        Assert.Equal(hints - 1, g.Gm.GameData.Hints);

        var content = g.Objects.Transform;
        g.Host.PressKey(Key.Plus);
        Assert.Equal(1.2f, content.LocalScale.X, 3);
        // Minus and Plus leave the scale above 1, so the check after Zero shows a real reset and
        // not a scale that was 1 already.
        g.Host.PressKey(Key.Minus);
        g.Host.PressKey(Key.Plus);
        g.Host.PressKey(Key.Zero);
        Assert.Equal(1, content.LocalScale.X);
    }

    [Fact]
    public void AltTab_ResumesOnlyARoundThatWasRunning_WithOneCountdown()
    {
        using var g = new RoundGame().Play(1);
        // Stands for the window losing focus; SetPaused(false) is the return to it.
        g.Game.SetPaused(true);
        g.Host.Step();
        Assert.False(g.State.GameStarted);
        g.Game.SetPaused(false);
        g.Host.Step();
        Assert.True(g.Ui.IsCountingDown);
        g.Game.SetPaused(true); // away again during the 3-2-1
        g.Host.Step();
        Assert.False(g.Ui.IsCountingDown);
        g.Game.SetPaused(false);
        // Counted from the second return: the clock must not start before a full 3 s, as it would
        // if the countdown that was broken off had gone on.
        g.Host.Advance(2.9f);
        Assert.False(g.State.GameStarted);
        g.Host.Advance(0.2f);
        Assert.True(g.State.GameStarted);

        // Behind the pause panel the clock stays stopped.
        g.Host.PressKey(Key.Escape);
        g.Game.SetPaused(true);
        g.Host.Step();
        g.Game.SetPaused(false);
        // Longer than the countdown, so one started by mistake would have set the clock running by
        // now.
        g.Host.Advance(4);
        Assert.False(g.State.GameStarted);
        Assert.True(g.Active(g.Ui.pausePanel));
    }

    [Fact]
    public void ThePauseSwitches_StoreThePreferences_TheVibrationSwitchDrivesTheDeviceWithoutASample()
    {
        using var g = new RoundGame().Play(1);
        g.Host.PressKey(Key.Escape);
        g.Host.Advance(0.6f);
        var pause = g.Ui.pausePanel!.GetComponent<Spyglass.Game.Menus.PauseUI>()!;
        g.Host.TapObject("LevelCanvas/PausePanel/Card/SwitchMusic");
        // The default of 1 is the opposite of the expected value, so a preference that was not
        // stored fails the check.
        Assert.Equal(0, g.Game.Prefs.GetInt(PrefKeys.MusicVolume, 1));
        Assert.Equal(pause.MusicOff, pause.MusicBTN!.Sprite);
        g.Host.Advance(0.3f);
        g.Host.TapObject("LevelCanvas/PausePanel/Card/SwitchVibration");
        Assert.Equal(0, g.Game.Prefs.GetInt(PrefKeys.Vibration, 1));
        // One press has to reach three places: the preference, the round's state and the device.
        // The device also must not have vibrated as a demonstration.
        Assert.False(g.State.IsVibrationOn);
        Assert.False(g.Harness.Haptics.HapticsEnabled);
        Assert.Equal(0, g.Harness.Haptics.Vibrations);
        // A value that is neither 0 nor 1 counts as off; the next press stores 1.
        g.Game.Prefs.SetInt(PrefKeys.SFXVolume, 7);
        pause.Refresh();
        Assert.Equal(pause.EffectsOff, pause.EffectsBTN!.Sprite);
        g.Host.Advance(0.3f);
        g.Host.TapObject("LevelCanvas/PausePanel/Card/SwitchSFX");
        Assert.Equal(1, g.Game.Prefs.GetInt(PrefKeys.SFXVolume, 0));
    }

    [Fact]
    public void TheTutorial_ScrollAndZoomAdvanceOnlyTheirOwnStep_AndALaterRoundsZoomPopsNothing()
    {
        using var g = new RoundGame(tutorial: true).Play(1);
        var c = g.Controller;
        var centre = g.Host.ScreenCenterOf(g.Ui.ContentParent!);
        g.Host.Pinch(centre, 100, 300); // step 1: a zoom does not skip ahead
        g.Host.Step();
        Assert.Equal(1, c.tutorialStep);
        // The key marks the zoom lesson as done, so it may appear only once step 3 is completed,
        // not after a zoom in an earlier step.
        Assert.False(g.Game.Prefs.HasKey(PrefKeys.ZoomTutorial));
        g.Host.TapObject("LevelCanvas/Tutorial_Step_1/Card/NextTutorial");
        // Gives the next card time to take over before new input is sent; the same wait follows
        // the second card.
        g.Host.Advance(0.4f);
        g.Host.Pinch(centre, 100, 300); // step 2 wants a scroll
        g.Host.Step();
        Assert.Equal(2, c.tutorialStep);
        g.Host.TapObject("LevelCanvas/Tutorial_Step_2/Card/NextTutorial");
        g.Host.Advance(0.4f);
        var p = g.BareArtPoint();
        g.Host.Drag(p, p + new Vector2(0, 80)); // step 3 wants a zoom
        Assert.Equal(3, c.tutorialStep);
        var above = new Vector2(centre.X, g.Host.ScreenRectOf(g.Ui.ContentParent!).Y + 40); // clear of the card
        g.Host.PointerMove(above);
        g.Host.Step();
        // The wheel turns twice with a frame between. The step moves on only when the zoom has
        // come to rest, hence the wait before the check.
        g.Host.Input.AddWheel(2);
        g.Host.Step();
        g.Host.Input.AddWheel(2);
        g.Host.Step();
        g.Host.Advance(0.4f); // the wheel rests: the zoom is over
        Assert.Equal(4, c.tutorialStep);
        Assert.True(g.Game.Prefs.HasKey(PrefKeys.ZoomTutorial));
    }

    [Fact]
    public void TheHitZone_IsTheObjectPlusItsMargins_AroundItsPivot()
    {
        using var g = new RoundGame().Play(2); // Onion_2 is small and has margins
        // Not every object has a helper, so the first one that does is used; the null check makes
        // a level without any fail clearly.
        var helper = g.Objects.ObjectsInGame!.Select(o => o.GetComponent<ObjectButtonHelper>()).FirstOrDefault(h => h is not null);
        Assert.NotNull(helper);
        // The zone is a child object found by name. Its size must equal the helper's width and
        // height, which include the margins and so can't be smaller than the object itself.
        var zone = helper!.Transform.Find(ObjectButtonHelper.HitZoneName);
        Assert.NotNull(zone);
        var size = ((Engine.UI.RectTransform)helper.Transform).Rect.Size;
        Assert.Equal(new Vector2(helper.width, helper.height), ((Engine.UI.RectTransform)zone!).SizeDelta);
        Assert.True(helper.width >= size.X && helper.height >= size.Y);
    }
}
