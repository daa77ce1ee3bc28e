/*
 * Builds the strip across the top of the round screen and hands its live parts to the two
 * components that run the round. Build creates the panel first, then hangs the pause button,
 * clock, ad clock and hint button under it, while the help bubble goes straight under the HUD.
 * Button taps go to methods of UIGameManager. The texts, bar, icons and stars are stored in fields
 * of UIGameManager and LevelController, so both must exist before Build is called. No state is
 * kept here, and everything after Build goes through those fields.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.UI;
using Spyglass.Game.UiKit.Feedback;
using Spyglass.Game.Round;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes.Round;

/// <summary>The top of the round screen: pause, the clock with its bar and stars, the ad clock, the hint button.</summary>
internal static class HudTop
{
    public static void Build(Transform hud, UIGameManager ui, LevelController controller)
    {
        var game = hud.Game;
        var art = UiArt.For(game);
        var top = GameUi.Panel(hud, "Top", new Vector2(1080, LevelScene.TopHeight), Palette.Night, Palette.Dusk, radius: 60, border: Palette.Gold.WithAlpha(0.9f), borderWidth: 8);
        // Makes the panel itself a tap target, so a tap between the buttons stops here and does
        // not reach the art view, which lies partly under this strip.
        top.RaycastTarget = true;
        var trt = (RectTransform)top.Transform;
        trt.AnchorMin = new Vector2(0, 1);
        trt.AnchorMax = new Vector2(1, 1);
        trt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so the 40 is extra width, 20 past each side. The height
        // is 260 + 40 = 300. With the top pivot raised by 40 below, the lower edge lands at 40 -
        // 300 = -260, exactly TopHeight under the screen's top, while the upper corners and border
        // stay off screen.
        trt.SizeDelta = new Vector2(40, LevelScene.TopHeight + 40);
        trt.AnchoredPosition = new Vector2(0, 40);

        var pause = RoundUi.IconButton(top.Transform, "Pause", "pause-button", 150, Palette.Sky, Palette.SkyDeep, ui.OpenPause);
        // The -14 shared by this row makes up for the 40 units hidden above the screen: the
        // panel's middle is 110 below the screen's top, the middle of its visible part is 130
        // below.
        GameUi.Place(pause.GameObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(110, -14));

        // The clock: a pill with the time, the draining bar under it and the three stars above the bar.
        var clock = GameUi.Panel(top.Transform, "Clock", new Vector2(560, 200), Palette.Ink, Palette.Night, radius: 60, border: Palette.Gold, borderWidth: 6);
        GameUi.Place(clock.GameObject, new Vector2(0.5f, 0.5f), new Vector2(560, 200), new Vector2(-10, -14));
        var watch = GameUi.Picture(clock.Transform, "Stopwatch", GameUi.Icon(game, "stopwatch"));
        GameUi.Place(watch.GameObject, new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(80, 20));
        var time = GameUi.Label(clock.Transform, "TimeText", "2:30", 96, Color.White, bold: true, outline: 4);
        GameUi.Place(time.GameObject, new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(30, 34));
        ui.TimeText = time;

        var track = GameUi.Panel(clock.Transform, "BarTrack", new Vector2(460, 54), Palette.Night, Palette.Ink, radius: 27, border: Color.White.WithAlpha(0.6f), borderWidth: 4);
        GameUi.Place(track.GameObject, new Vector2(0.5f, 0), new Vector2(460, 54), new Vector2(0, 46));
        var fill = GameUi.Picture(track.Transform, "TimeFill", art.Panel(440, 36, 18, Palette.Gold, Palette.GoldDeep));
        fill.PreserveAspect = false;
        // Filled from the left, the image loses its right end first as the amount drops.
        // PreserveAspect is off so the sprite takes the full 440 by 36 rectangle.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        GameUi.Place(fill.GameObject, new Vector2(0.5f, 0.5f), new Vector2(440, 36), Vector2.Zero);
        // Both slider fields and the progress bar's ForegroundBar point at this one Image, so a
        // write through any of them shows in the others.
        ui.TimeImageSlider_red = fill;
        ui.TimeImageSlider = fill;
        ui._progressBar = track.GameObject.AddComponent(new ProgressBar
        {
            ForegroundBar = fill,
            BarColor = Color.White,
            BumpColor = Palette.Berry,
            BumpScale = 1.15f,
        });

        var star = GameUi.Icon(game, "star");
        string[] names = ["stars1", "stars2", "stars3"];
        // Fractions of the 460 wide track, giving 27.6, 115 and 230. As the bar shrinks leftwards
        // its end passes stars3 first, then stars2, then stars1. These numbers only place the
        // stars; nothing here decides when one is lost.
        float[] at = [0.06f, 0.25f, 0.5f];
        var slots = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            var holder = UiFactory.Create(names[i], track.Transform);
            GameUi.Place(holder, new Vector2(at[i], 0.5f), new Vector2(64, 64), new Vector2(0, 6));
            var img = GameUi.Picture(holder.Transform, "Star", star);
            GameUi.Stretch(img.GameObject);
            // The slot keeps the holder, not the picture: the Image with the star sprite is its
            // child named "Star".
            slots[i] = holder;
        }
        controller.stars1 = slots[0];
        controller.stars2 = slots[1];
        controller.stars3 = slots[2];

        // Extra time for an ad: dim until the offer is made, then it pulses and shows its badge.
        var adClock = RoundUi.IconButton(top.Transform, "WatchAdForRewardTime", "alarm-clock", 120, Palette.Berry, Palette.GoldDeep, ui.WatchAdForRewardTime);
        GameUi.Place(adClock.GameObject, new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(330, -14));
        var badge = GameUi.Panel(adClock.Transform, "Badge", new Vector2(110, 56), Palette.Leaf, Palette.LeafDeep, radius: 28, border: Color.White, borderWidth: 4);
        // IconButton has already added the icon, so the badge is moved ahead of it in the child
        // order to lie behind the icon instead of over it.
        badge.Transform.SetAsFirstSibling();
        GameUi.Place(badge.GameObject, new Vector2(0.5f, 0), new Vector2(110, 56), new Vector2(0, -14));
        // A fixed text, not a table entry, and not tied to the seconds that are granted; a change
        // of the reward has to be made here too.
        var plus = GameUi.Label(badge.Transform, "Text", "+30", 40, Color.White, bold: true, outline: 2);
        GameUi.Stretch(plus.GameObject);
        // The badge and the button start in the same "no offer" state. Only the button's object is
        // handed over below, so the badge is reached as its child.
        badge.GameObject.SetActive(false);
        adClock.Interactable = false;
        ui.clockIcon = adClock.GameObject;
        // The player sits on the ad button, but its target is the clock pill, so the warning makes
        // the time jump and not the button.
        ui.warningFeedback = adClock.GameObject.AddComponent(new FeedbackPlayer { Feedbacks = [new ScalePunchFeedback { Target = clock.Transform, Strength = 0.12f }] });

        // The hint button with its stock, or a plus when the stock is empty.
        var hint = RoundUi.IconButton(top.Transform, "UseHint", "light-bulb", 170, Palette.Gold, Palette.GoldDeep, ui.UseHint);
        GameUi.Place(hint.GameObject, new Vector2(1, 0.5f), new Vector2(170, 170), new Vector2(-120, -14));
        var stock = GameUi.Picture(hint.Transform, "Stock", art.Disc(80, Palette.Berry, Palette.Berry, Color.White, 5));
        GameUi.Place(stock.GameObject, new Vector2(1, 0), new Vector2(80, 80), new Vector2(-10, 14));
        var amount = GameUi.Label(stock.Transform, "HintsAmount", "0", 46, Color.White, bold: true, outline: 2);
        GameUi.Stretch(amount.GameObject);
        ui.HintsAmountText = amount;
        // Same size and place as the stock disc, and added after it, so it covers the number when
        // switched on. It starts hidden, with the stock showing "0" until the real amount is
        // written.
        var plusIcon = GameUi.Picture(hint.Transform, "HintsPlus", art.Disc(80, Palette.Leaf, Palette.LeafDeep, Color.White, 5));
        GameUi.Place(plusIcon.GameObject, new Vector2(1, 0), new Vector2(80, 80), new Vector2(-10, 14));
        var plusText = GameUi.Label(plusIcon.Transform, "Plus", "+", 64, Color.White, bold: true, outline: 2);
        GameUi.Stretch(plusText.GameObject);
        plusIcon.GameObject.SetActive(false);
        ui.HintsPlusIcon = plusIcon.GameObject;
        controller.hintButton = hint.GameObject;

        // The help bubble under the hint button.
        var bubble = GameUi.Panel(hud, "NeedHelp", new Vector2(470, 150), Palette.Panel, Palette.Cream, radius: 44, border: Palette.Gold, borderWidth: 6, shadow: 14);
        // Anchored to the HUD's top right corner, at -260 - 70 = -330, so it follows TopHeight if
        // that changes.
        var bt = GameUi.Place(bubble.GameObject, new Vector2(1, 1), new Vector2(470, 150), new Vector2(-250, -LevelScene.TopHeight - 70));
        var tip = GameUi.Picture(bubble.Transform, "Pointer", GameUi.Icon(game, "backhand-index-pointing-up"));
        // 0.85 of the 470 wide bubble is 399.5 from its left, which brings the pointer to the side
        // where the hint button sits.
        GameUi.Place(tip.GameObject, new Vector2(0.85f, 1), new Vector2(90, 90), new Vector2(0, 24));
        var help = RoundUi.Localized(bubble.Transform, "Text", "NeedHelp", 44, Palette.Ink, bold: true);
        GameUi.Stretch(help.GameObject).OffsetMin = new Vector2(24, 10);
        ((RectTransform)help.Transform).OffsetMax = new Vector2(-24, -10);
        bubble.GameObject.SetActive(false);
        controller.needHelpPopup = bubble.GameObject;
        _ = bt;
    }
}
