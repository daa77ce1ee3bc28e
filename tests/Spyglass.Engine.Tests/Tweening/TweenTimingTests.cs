/*
 * Checks the clock of a single tween: loops, delay, pause, time scale, completion, kills and the
 * order of callbacks. Most tests tween a captured local through Tweens.To, advance a TweenWorld by
 * exact times and compare the local with the value expected at that moment. The results must
 * depend on elapsed time and not on how it is cut into frames, so some tests repeat a case with
 * several frame lengths or use one frame longer than the whole tween.
 */
using Spyglass.Engine.Tweening;

namespace Spyglass.Engine.Tests.Tweening;

public class TweenTimingTests
{
    // A linear 0 → 10 over 1 s; the value after `elapsed` seconds, whatever the frame size.
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]     // the overshoot past a loop's end carries on
    [InlineData(LoopType.Restart, 3, 3.5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]        // odd loops play backwards
    [InlineData(LoopType.Yoyo, 3, 3.5f, 10f)]          // odd count ends at the end
    [InlineData(LoopType.Yoyo, 4, 4.5f, 0f)]           // even count ends back at the start
    [InlineData(LoopType.Yoyo, -1, 100.25f, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 5f, 30f)]
    public void ValueIsAFunctionOfElapsedTime(LoopType loopType, int loops, float elapsed, float expected)
    {
        // Frames of 0.7 s don't divide the 1 s loop, so they step across its end. Run shortens its
        // last frame, so the total is the same for each frame length.
        foreach (var frame in new[] { 0.25f, 1 / 60f, 0.7f })
        {
            using var w = new TweenWorld();
            var x = 0f;
            // Incremental begins each loop where the last one ended: after 2.5 s that is two full
            // loops of 10 plus half of the third, 25.
            var t = w.Game.Tweens.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear).SetLoops(loops, loopType);
            w.Run(elapsed, frame);
            Assert.Equal(expected, x, 1e-3f);
            // With 1 s per loop, a finite tween is over once the elapsed seconds reach the loop
            // count. An endless one, with -1, stays active.
            Assert.Equal(loops > 0 && elapsed >= loops, !t.IsActive());
        }
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad_AndTheEndIsExact()
    {
        using var w = new TweenWorld();
        var x = 0.1f;
        w.Game.Tweens.To(() => x, v => x = v, 1.1f, 1);
        w.Run(0.5f);
        // OutQuad at half time gives 1 - 0.5² = 0.75, here of a distance of 1.
        Assert.Equal(0.1f + 0.75f, x, 1e-5f);
        w.Run(0.5f, 1 / 60f);
        // Compared without tolerance: the last frame must set the end value itself, not a sum that
        // carries rounding.
        Assert.Equal(1.1f, x);
    }

    /// <summary>
    /// The start value is read when the delay ends at 0.5 s, so the tween runs from 4 to 10 and is
    /// at 7 halfway. Reading it at creation would give 5. The second loop starts from 4 again.
    /// </summary>
    [Fact]
    public void DelayRunsOnce_AndTheStartIsTakenWhenItEnds()
    {
        using var w = new TweenWorld();
        var x = 0f;
        var starts = 0;
        var t = w.Game.Tweens.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear).SetDelay(0.5f)
            .SetLoops(2).OnStart(() => starts++);
        w.Run(0.25f);
        x = 4; // moved by someone else during the delay
        w.Run(0.75f); // 0.5 s into the first loop
        Assert.Equal(7f, x, 1e-4f);
        w.Run(1f); // 0.5 s into the second loop: no second delay
        Assert.Equal(7f, x, 1e-4f);
        Assert.True(t.IsActive());
        w.Run(0.5f);
        Assert.False(t.IsActive());
        Assert.Equal(1, starts);
    }

    [Fact]
    public void AFrameCoveringSeveralLoopsRunsEachLoopsCallback()
    {
        using var w = new TweenWorld();
        var journal = new List<string>();
        var x = 0f;
        w.Game.Tweens.To(() => x, v => x = v, 1, 0.1f).SetLoops(5)
            .OnStart(() => journal.Add("start")).OnStepComplete(() => journal.Add("step"))
            .OnUpdate(() => journal.Add("update")).OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        // One frame of 1 s spans all five loops of 0.1 s. Each loop reports its own step, but the
        // update comes once, after them and before complete and kill.
        w.Host.StepWith(1);
        Assert.Equal(["start", "step", "step", "step", "step", "step", "update", "complete", "kill"], journal);
        Assert.Equal(1f, x);
    }

    /// <summary>
    /// Halfway through the first loop a plain kill leaves 5. Completing goes to the end of all
    /// three Yoyo loops, and as the count is odd that is 10. The kill callback runs once either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillStopsWhereItIs_OrCompletesFirst(bool complete)
    {
        using var w = new TweenWorld();
        var x = 0f;
        int completes = 0, kills = 0;
        var t = w.Game.Tweens.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => completes++).OnKill(() => kills++);
        w.Run(0.5f);
        t.Kill(complete);
        w.Run(1);
        Assert.Equal(complete ? 10f : 5f, x, 1e-4f);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive());
        t.Kill(complete); // a second kill does nothing
        Assert.Equal(1, kills);
    }

    [Fact]
    public void CompleteOnAnEndlessLoopEndsTheCurrentLoop()
    {
        using var w = new TweenWorld();
        var x = 0f;
        var done = false;
        var t = w.Game.Tweens.To(() => x, v => x = v, 10, 1).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        w.Run(1.5f); // backwards through the second loop
        // An endless tween has no last loop to jump to, so the current one is finished. It runs
        // backwards here and ends at 0, within the call and without another frame.
        t.Complete();
        Assert.True(done);
        Assert.Equal(0f, x);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void UnscaledTweensRunUnderTimeScaleZero()
    {
        using var w = new TweenWorld();
        float scaled = 0, real = 0;
        w.Game.Tweens.To(() => scaled, v => scaled = v, 1, 1);
        // Passing true makes the tween follow real time instead of the scaled game clock.
        w.Game.Tweens.To(() => real, v => real = v, 1, 1).SetUpdate(true);
        w.Game.Time.TimeScale = 0;
        w.Run(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        w.Game.Time.TimeScale = 2;
        // Half a real second at scale 2 is a full scaled second, just enough for the tween that
        // stood still until now.
        w.Run(0.5f);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void PauseHoldsTheClock_RestartGoesBackToTheStart()
    {
        using var w = new TweenWorld();
        var x = 0f;
        var t = w.Game.Tweens.To(() => x, v => x = v, 10, 2).SetEase(Ease.Linear);
        w.Run(0.5f);
        t.Pause();
        w.Run(5);
        Assert.Equal(2.5f, x, 1e-4f);
        Assert.Equal(0.25f, t.ElapsedPercentage(), 1e-4f);
        Assert.False(t.IsPlaying());
        t.Play();
        w.Run(0.5f);
        Assert.Equal(5f, x, 1e-4f);
        // The value goes back to 0 within the call, before any frame runs, and the tween plays on
        // from there.
        t.Restart();
        Assert.Equal(0f, x);
        w.Run(1);
        Assert.Equal(5f, x, 1e-4f);
    }

    [Fact]
    public void TweensMadeInACallbackStartNextFrame_AndKillsDuringThePassAreSafe()
    {
        using var w = new TweenWorld();
        float a = 0, b = 0, c = 0;
        Tween? late = null;
        Tween? victim = null;
        // The callback captures the variables, not their values, so it can kill a victim that is
        // assigned only afterwards, as long as no frame runs in between.
        w.Game.Tweens.To(() => a, v => a = v, 1, 0.25f).OnComplete(() =>
        {
            late = w.Game.Tweens.To(() => b, v => b = v, 1, 1).SetEase(Ease.Linear);
            victim!.Kill();
        });
        victim = w.Game.Tweens.To(() => c, v => c = v, 1, 1);
        w.Host.StepWith(0.25f);
        Assert.Equal(0f, c); // killed earlier in the same pass, before its turn
        Assert.Equal(0f, late!.Elapsed());
        w.Host.StepWith(0.25f);
        Assert.Equal(0.25f, b, 1e-5f);
    }

    [Fact]
    public void ASetterThatThrowsIsReportedOnceAndItsTweenStops()
    {
        using var w = new TweenWorld();
        // Lets the host collect frame errors for the assertion below instead of throwing them into
        // the test.
        w.Host.ThrowOnFrameErrors = false;
        var t = w.Game.Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1, 1);
        var x = 0f;
        w.Game.Tweens.To(() => x, v => x = v, 1, 1);
        // Four frames pass. A tween that kept running after its setter threw would report an error
        // in each of them.
        w.Run(1);
        Assert.Single(w.Host.FrameErrors);
        Assert.False(t.IsActive());
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Misuse_Throws()
    {
        using var w = new TweenWorld();
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Game.Tweens.To(() => x, v => x = v, 1, -1));
        var t = w.Game.Tweens.To(() => x, v => x = v, 1, 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(float.NaN));
        // The value -1 stands for endless loops; -2 has no meaning and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
    }
}
