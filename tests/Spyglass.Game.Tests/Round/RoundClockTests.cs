/*
 * Covers everything that hangs on the round's clock: star rating, clock text, help bubble, ticking
 * sound, star indicators, the cost of wrong taps, and the timing of finds. The first tests call
 * pure functions with numbers; the others play level 1 through RoundGame, often set TimeLeft just
 * beside a threshold, and advance the host until it is crossed. Two things happen at different
 * times after a tap on an object: the number of items left drops at once, while the counter on
 * screen and the win wait for the flight to land.
 */
using System.Numerics;
using Spyglass.Engine.Input;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Round;

namespace Spyglass.Game.Tests.Round;

/// <summary>
/// These rounds use static managers and the static count of items left, so they must not run
/// alongside the other classes of the collection.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class RoundClockTests
{
    /// <summary>
    /// More than half the time left gives 3 stars, more than a quarter gives 2, anything else 1. A
    /// value exactly on a border falls to the lower rating: for 150 s the borders are 75 and 37.5,
    /// for 90 s the upper one is 45.
    /// </summary>
    [Theory]
    [InlineData(150, 80, 3)]
    [InlineData(150, 75, 2)] // exactly half
    [InlineData(150, 37.6f, 2)]
    [InlineData(150, 37.5f, 1)] // exactly a quarter
    [InlineData(150, 0, 1)] // the last flight landed after the time ran out
    [InlineData(90, 45.01f, 3)]
    public void StarsByTimeLeft(float limit, float left, int stars) => Assert.Equal(stars, LevelController.Rate(left, limit));

    /// <summary>
    /// Part seconds are rounded up, so 0:00 appears only when the time is really over: 119.5
    /// becomes 120 and reads 2:00, 64.2 becomes 65 and reads 1:05. Negative time reads as 0:00.
    /// </summary>
    [Theory]
    [InlineData(150, "2:30")]
    [InlineData(119.5f, "2:00")]
    [InlineData(64.2f, "1:05")]
    [InlineData(0.3f, "0:01")]
    [InlineData(-2, "0:00")]
    public void ClockText(float left, string shown) => Assert.Equal(shown, UIGameManager.ClockText(left));

    /// <summary>
    /// The offset is added to the object's position and the sum is kept 100 away from the art's
    /// edges, measured from its centre. For a width of 2000 the limit is 1000 - 100 = 900, so 980 +
    /// 49 = 1029 becomes 900; for a height of 1500 it is 650, so -640 - 100 = -740 becomes -650.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(980, 10, 49, 99, 900, 109)] // pulled in at the right edge of a 2000-wide art
    [InlineData(-990, -640, -100, -100, -900, -650)] // and at the bottom-left corner of a 2000×1500 art
    [InlineData(100, 100, -100, 99, 0, 199)]
    public void HintCirclePlacement(float ox, float oy, int dx, int dy, float x, float y) =>
        Assert.Equal(new Vector2(x, y), ObjectFoundManager.HintPlacement(new Vector2(ox, oy), 100, new Vector2(2000, 1500), dx, dy));

    [Fact]
    public void HelpBubble_At6sOfRunningClock_Gone5sLater_Back6sAfterThat_AndAFindRestartsTheWait()
    {
        using var g = new RoundGame().Play(1);
        var c = g.Controller;
        // Takes a moment counted from the start of the round's clock and advances by what is still
        // missing: with 5.9 s used up, RunTo(6.1f) advances 0.2 s.
        void RunTo(float seconds) => g.Host.Advance(seconds - (g.State.TimeLimit - g.State.TimeLeft));
        RunTo(5.9f);
        Assert.False(g.Active(c.needHelpPopup));
        RunTo(6.1f);
        Assert.True(g.Active(c.needHelpPopup));
        Assert.Contains("ShowHelpPopup", g.Harness.Analytics.Events.Select(e => e.Split(':', 2)[^1]));
        RunTo(10.9f);
        Assert.True(g.Active(c.needHelpPopup));
        RunTo(11.2f);
        Assert.False(g.Active(c.needHelpPopup));
        RunTo(16.9f);
        Assert.False(g.Active(c.needHelpPopup));
        RunTo(17.2f);
        Assert.True(g.Active(c.needHelpPopup));

        // A find hides it; with the clock standing (pause) it does not come back.
        g.TapObject(g.Remaining[0]);
        g.Host.Advance(1.1f);
        Assert.False(g.Active(c.needHelpPopup));
        // The 8 s under pause are longer than the 6 s wait, so a wait that ignored the pause would
        // bring the bubble back.
        g.Host.PressKey(Key.P);
        g.Host.Advance(8);
        Assert.False(g.Active(c.needHelpPopup));
    }

    [Fact]
    public void Tick_StartsAt6sLeft_StopsOnPause_AndStartsAgainAfterTheResume()
    {
        using var g = new RoundGame().Play(1);
        var audio = AudioManager.Instance!;
        // 6.3 - 0.2 = 6.1 is still above the 6 s mark; the second advance takes it to 5.9.
        g.State.TimeLeft = 6.3f;
        g.Host.Advance(0.2f);
        Assert.False(audio.IsTimerPlaying());
        g.Host.Advance(0.2f);
        Assert.True(audio.IsTimerPlaying());

        g.Host.PressKey(Key.P);
        Assert.False(audio.IsTimerPlaying());
        Assert.True(g.Ui.IsTimerPaused);
        // The second press only starts the 3 s countdown. The clock and the ticking come back when
        // it ends, which the checks at 2.9 s and 3.1 s enclose.
        g.Host.PressKey(Key.P);
        Assert.True(g.Active(g.Ui.ResumeCanvas));
        g.Host.Advance(2.9f);
        Assert.False(g.State.GameStarted);
        g.Host.Advance(0.2f);
        Assert.True(g.State.GameStarted);
        Assert.True(audio.IsTimerPlaying());
        Assert.False(g.Active(g.Ui.ResumeCanvas));
    }

    [Fact]
    public void StarIndicators_GreyAtHalfAndQuarter_TogetherWhenAJumpSkipsHalf_AndStayGrey()
    {
        using var g = new RoundGame().Play(1);
        var c = g.Controller;
        // An indicator counts as grey when the image on its first child shows the controller's
        // grey sprite.
        bool Grey(Engine.Objects.GameObject? stars) => stars!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite == c.greyStar;
        // The values set here lie on either side of 75 and below 37.5, the half and the quarter of
        // a 150 s limit.
        g.State.TimeLeft = 76;
        g.Host.Step();
        Assert.False(Grey(c.stars3));
        g.State.TimeLeft = 74.9f;
        g.Host.Step();
        Assert.True(Grey(c.stars3));
        Assert.False(Grey(c.stars2));
        g.State.TimeLeft = 37;
        g.Host.Step();
        Assert.True(Grey(c.stars2));
        Assert.False(Grey(c.stars1));

        using var h = new RoundGame().Play(1);
        h.State.TimeLeft = 30; // a wrong tap's jump, past half and a quarter at once
        h.Host.Step();
        Assert.True(Grey2(h));
        // Back to about 60 s, above the quarter again: the second indicator would light up if it
        // followed the current time instead of staying grey.
        h.State.TimeLeft += 30;
        h.Host.Step(2);
        Assert.True(Grey2(h));

        static bool Grey2(RoundGame r) =>
            r.Controller.stars2!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite == r.Controller.greyStar &&
            r.Controller.stars3!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Sprite == r.Controller.greyStar;
    }

    [Fact]
    public void AWrongTapCosts10s_ToMinus2EndsTheRoundAtOnce_AndADragIsNoTap()
    {
        using var g = new RoundGame().Play(1);
        var p = g.BareArtPoint();
        var before = g.State.TimeLeft;
        g.Host.Drag(p, p + new Vector2(60, 40));
        // The drag itself takes a few frames of clock time, so less than a second may go, but not
        // the 10 s of a wrong tap.
        Assert.True(g.State.TimeLeft > before - 1);

        // Looked up again because the drag may have scrolled the art away from the first point.
        var spot = g.BareArtPoint();
        before = g.State.TimeLeft;
        g.Host.Tap(spot);
        // The penalty is 10 s; the extra 0.05 s covers the time that passes during the tap.
        Assert.InRange(g.State.TimeLeft, before - 10.05f, before - 10f);
        Assert.True(g.Ui._progressBar!.IsBumping);
        Assert.Contains(Platform.HapticType.MediumImpact, g.Harness.Haptics.Played);

        // 8 - 10 would be -2. The round ends within the tap and the time left is held at 0, so
        // neither the state nor the clock text goes negative.
        g.State.TimeLeft = 8;
        g.Host.Tap(g.BareArtPoint());
        Assert.True(g.State.IsGameEnded);
        Assert.Equal(0, g.State.TimeLeft);
        Assert.Equal("0:00", g.Ui.TimeText!.Value);
        Assert.True(g.Active(g.Ui.loseScreen)); // no ad is ready: straight to the lose screen
    }

    [Fact]
    public void TheLastObjectTappedWithHalfASecondLeft_NoContinueScreen_TheWinWith1Star()
    {
        using var g = new RoundGame().Play(1);
        var last = g.FindAllButOne();
        // The clock runs out while the last object is still flying. The tap has already brought
        // the items left to 0, so the end of time must not count as a loss; the win follows when
        // the flight lands.
        g.State.TimeLeft = 0.5f;
        g.TapObject(last);
        Assert.Equal(0, ObjectFoundManager.NumberOfItemsLeft);
        g.Host.Advance(0.6f);
        Assert.True(g.State.IsGameEnded);
        Assert.False(g.Active(g.Ui.LoseCanvas));
        // At 0.6 s the round is over but the flight has not landed, so the win is still open; by
        // 1.1 s it has.
        Assert.False(g.Controller.HasWon);
        g.Host.Advance(0.5f);
        Assert.True(g.Controller.HasWon);
        Assert.Equal(1, g.Controller.Stars);
        Assert.Equal("s1", g.Ui.StarAnimation!.CurrentAnimation);
        Assert.False(g.Active(g.Ui.LoseCanvas));
    }

    [Fact]
    public void Counter_ReadsAllThenDropsWhenEachFlightLands_AndEntriesPopIn200msApart()
    {
        using var g = new RoundGame().Play(1);
        Assert.Equal("6/6", g.Ui.ObjectsCounterText!.Value);
        Assert.Equal(6, g.Ui.numOfObjectsToFind);
        // Each of the six entries adds 0.2 s, 1.2 s in all, so after the 1.5 s below the last one
        // has reached full size too.
        Assert.Equal(0.2f * 6, g.Ui.delay, 3);
        g.Host.Advance(1.5f);
        Assert.All(g.Objects.ObjectsInGame!, o => Assert.Equal(Vector2.One, o.objectInBar!.Transform.LocalScale));

        var o = g.Remaining[0];
        g.TapObject(o);
        // The game's own count changes with the tap, the text only at landing. The steps below
        // look at 0.6, 0.9, 1.05 and 1.35 s after the tap: picture there, picture gone, counter
        // down, entry removed from the bar.
        Assert.Equal(5, ObjectFoundManager.NumberOfItemsLeft);
        Assert.Equal("6/6", g.Ui.ObjectsCounterText.Value);
        g.Host.Advance(0.6f);
        Assert.NotNull(o.GameObject.GetComponent<Image>()); // the picture goes at 0.75 s
        g.Host.Advance(0.3f);
        Assert.Null(o.GameObject.GetComponent<Image>());
        Assert.Equal("6/6", g.Ui.ObjectsCounterText.Value);
        g.Host.Advance(0.15f);
        Assert.Equal("5/6", g.Ui.ObjectsCounterText.Value);
        Assert.Contains(o.ItemName, g.Gm.GameData.NewlyCollectedItems);
        g.Host.Advance(0.3f);
        Assert.True(o.objectInBar!.IsDestroyed);
    }

    [Fact]
    public void TheEntriesPopInOneAfterAnother()
    {
        using var g = new RoundGame();
        // Loads the level directly and stops as soon as its objects are listed, so that the
        // entries can be watched from before they pop in.
        g.Gm.LoadLevel(1);
        g.RunUntilReal(() => g.Game.FindObjectOfType<LevelController>() is { Objects.ObjectsInGame.Count: > 0 });
        var entries = g.Objects.ObjectsInGame!.Select(o => o.objectInBar!.Transform).ToList();
        g.Host.Step(2);
        var t0 = g.Game.Time.Time;
        // 0 means not popped yet; an entry's time is taken once, in the first frame where its
        // scale is visibly above zero.
        var popped = new double[entries.Count];
        g.Host.RunUntil(() =>
        {
            for (var i = 0; i < entries.Count; i++)
                if (popped[i] == 0 && entries[i].LocalScale.X > 0.01f) popped[i] = g.Game.Time.Time - t0;
            return popped.All(p => p > 0);
        }, 3, "all popped");
        // Only the gaps between neighbours are compared, so the moment at which the series begins
        // doesn't matter; 0.03 s either way allows for whole frames.
        for (var i = 1; i < entries.Count; i++) Assert.InRange(popped[i] - popped[i - 1], 0.17, 0.23);
    }

    [Fact]
    public void TapsOnObjectsAndArtCountOnlyWhileTheClockRuns()
    {
        using var g = new RoundGame().Play(1);
        g.Host.PressKey(Key.P);
        Assert.True(g.Active(g.Ui.pausePanel));
        var o = g.Remaining[0];
        // The object must lie inside the view, or the tap would miss it for that reason and prove
        // nothing about the panel.
        g.BringIntoView(o.GameObject);
        // The pause panel lies over everything: the object gets nothing.
        g.Host.Tap(g.Host.ScreenCenterOf(o.GameObject));
        Assert.False(o.isFound);
        Assert.Equal(6, ObjectFoundManager.NumberOfItemsLeft);
    }
}
