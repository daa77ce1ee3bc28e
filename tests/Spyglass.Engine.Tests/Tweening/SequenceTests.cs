/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and plays them. A
 * test builds its own TweenWorld, assembles the sequence, then advances the headless game by exact
 * times and compares the values or the journal left behind. Assembly has to come before the first
 * frame, because a sequence that has started refuses further steps.
 */
using Spyglass.Engine.Tweening;

namespace Spyglass.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// On the bare timeline A runs 0 to 1, B 0 to 0.5 and D 0.25 to 0.5, and the interval moves the
    /// end to 1.5. C's own delay makes it run 1.75 to 2.75. The prepended second and the sequence's
    /// 0.5 delay shift all of this by 1.5, so C starts at 3.25.
    /// </summary>
    [Fact]
    public void AppendJoinInsertAndIntervalsPlaceTheSteps()
    {
        using var w = new TweenWorld();
        var journal = new List<string>();
        var t0 = w.Game.Time.Time;
        void Note(string what) => journal.Add($"{what}@{w.Game.Time.Time - t0:0.##}");
        Tweener Step(string name, float seconds)
        {
            var x = 0f;
            return w.Game.Tweens.To(() => x, v => x = v, 1, seconds).OnStart(() => Note(name + "+")).OnComplete(() => Note(name + "-"));
        }
        DOTween.Sequence(w.Game)
            .Append(Step("A", 1))
            .Join(Step("B", 0.5f))
            .AppendInterval(0.5f)
            .Append(Step("C", 1).SetDelay(0.25f))
            .Insert(0.25f, Step("D", 0.25f))
            .PrependInterval(1)
            .AppendCallback(() => Note("cb"))
            .SetDelay(0.5f)
            .OnComplete(() => Note("done"));
        // With the default frame of 0.25 s the planned times fall on frame ends, so the stamps can
        // be compared exactly.
        w.Run(6);
        Assert.Equal([
            "A+@1.5", "B+@1.5", "D+@1.75", "B-@2", "D-@2", "A-@2.5", "C+@3.25", "C-@4.25", "cb@4.25", "done@4.25",
        ], journal);
    }

    [Fact]
    public void StepsOnTheSameValueChain_AndNestedSequencesPlayInPlace()
    {
        using var w = new TweenWorld();
        var t = w.Make();
        var inner = DOTween.Sequence(w.Game).Append(t.DOLocalMoveY(4, 1).SetEase(Ease.Linear));
        DOTween.Sequence(t)
            .Append(t.DOLocalMoveX(5, 1).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveX(0, 1).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveX(2, 1).SetEase(Ease.Linear).SetRelative())
            .Append(inner);
        var xs = new List<float>();
        // The second step starts from the 5 the first one left, and the relative one adds 2 to the
        // 0 reached by then. X rests at 2 in the fourth second while the nested sequence moves Y.
        for (var i = 0; i < 8; i++) { w.Host.StepWith(0.5f); xs.Add(t.LocalPosition.X); }
        Assert.Equal([2.5f, 5, 2.5f, 0, 1, 2, 2, 2], xs);
        Assert.Equal(4f, t.LocalPosition.Y);
    }

    /// <summary>
    /// Callbacks fire by their place on the timeline, not in the order they were inserted. The
    /// backward Yoyo pass meets 0.5 before 0, hence mid before start. At 1.25 s that pass is a
    /// quarter done, so x is 10 - 2.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f, "start mid start mid")]
    [InlineData(LoopType.Yoyo, 7.5f, 0f, "start mid mid start")]
    public void LoopsReplayTheTimeline_CallbacksOncePerPass(LoopType loopType, float afterOneAndAQuarter, float end, string calls)
    {
        using var w = new TweenWorld();
        var x = 0f;
        var journal = new List<string>();
        var steps = 0;
        var s = DOTween.Sequence(w.Game)
            .Append(w.Game.Tweens.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => journal.Add("mid"))
            .InsertCallback(0, () => journal.Add("start"))
            .SetLoops(2, loopType)
            .OnStepComplete(() => steps++);
        w.Run(1.25f);
        Assert.Equal(afterOneAndAQuarter, x, 1e-4f);
        w.Run(1);
        Assert.Equal(end, x);
        Assert.Equal(calls, string.Join(" ", journal));
        Assert.Equal(2, steps);
        Assert.False(s.IsActive());
    }

    /// <summary>
    /// One pass lasts 2 s: 0 to 5, then 5 to 4. At 2.25 s Restart is 0.25 s in, giving 1.25, while
    /// Yoyo is back at position 1.75, giving 5 - 0.75 = 4.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 4.5f)]
    [InlineData(LoopType.Yoyo, 4.25f, 2.5f)]
    public void ChainedStepsReplayCorrectlyInEveryLoop(LoopType loopType, float atTwoAndAQuarter, float atThreeAndAHalf)
    {
        foreach (var frame in new[] { 0.25f, 1 / 60f, 0.7f })
        {
            using var w = new TweenWorld();
            var x = 0f;
            DOTween.Sequence(w.Game)
                .Append(w.Game.Tweens.To(() => x, v => x = v, 5, 1).SetEase(Ease.Linear))
                .Append(w.Game.Tweens.To(() => x, v => x = v, 4, 1).SetEase(Ease.Linear))
                .SetLoops(3, loopType);
            w.Run(2.25f, frame);
            Assert.Equal(atTwoAndAQuarter, x, 1e-3f);
            w.Run(1.25f, frame);
            Assert.Equal(atThreeAndAHalf, x, 1e-3f);
            w.Run(3, frame);
            Assert.Equal(4f, x);
        }
    }

    /// <summary>
    /// Without a rewind at the turn of the loop, x would keep the 10 of the first pass throughout
    /// the opening interval.
    /// </summary>
    [Fact]
    public void ARestartedLoopShowsTheStartAgain_EvenBeforeItsFirstStepIsReached()
    {
        using var w = new TweenWorld();
        var x = 0f;
        DOTween.Sequence(w.Game)
            .AppendInterval(0.5f)
            .Append(w.Game.Tweens.To(() => x, v => x = v, 10, 1))
            .SetLoops(2);
        w.Run(1.75f); // 0.25 s into the second loop, the step starts at 0.5
        Assert.Equal(0f, x);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingASequenceMidwayStopsIt_OrPlaysTheRestAtOnce(bool complete)
    {
        using var w = new TweenWorld();
        float a = 0, b = 0;
        var journal = new List<string>();
        var s = DOTween.Sequence(w.Game)
            .Append(w.Game.Tweens.To(() => a, v => a = v, 1, 1))
            .AppendCallback(() => journal.Add("between"))
            .Append(w.Game.Tweens.To(() => b, v => b = v, 1, 1))
            .OnComplete(() => journal.Add("complete"));
        w.Run(0.5f);
        s.Kill(complete);
        w.Run(2);
        Assert.Equal(complete ? ["between", "complete"] : [], journal);
        Assert.Equal(complete ? 1f : 0f, b);
        Assert.Equal(complete, a == 1f);
    }

    [Fact]
    public void AStepWhoseTargetDiesIsSkipped_TheRestPlaysOn()
    {
        using var w = new TweenWorld();
        var doomed = w.Make("Doomed");
        var kept = w.Make("Kept");
        var done = false;
        DOTween.Sequence(w.Game)
            .Append(doomed.DOLocalMoveX(10, 1))
            .Join(kept.DOLocalMoveX(10, 1))
            .Append(doomed.DOLocalMoveY(10, 1))
            .OnComplete(() => done = true);
        w.Run(0.5f);
        // The X step is half done here and the Y step, due at 1 s, has not begun. Neither may hold
        // up the sequence's completion.
        doomed.GameObject.Destroy();
        w.Run(2);
        Assert.True(done);
        Assert.Equal(10f, kept.LocalPosition.X);
        Assert.Equal(0f, doomed.LocalPosition.Y);
    }

    [Fact]
    public void ASequenceIsBuiltBeforeItStarts()
    {
        using var w = new TweenWorld();
        var x = 0f;
        Tweener Make() => w.Game.Tweens.To(() => x, v => x = v, 1, 1);
        var s = DOTween.Sequence(w.Game).Append(Make());
        // An endless step has no end after which the next one could be placed.
        Assert.Throws<ArgumentException>(() => s.Append(Make().SetLoops(-1)));
        var nested = Make();
        s.Append(nested);
        // A nested tween belongs to its sequence, so it can't join another one, take new settings
        // or be completed alone.
        Assert.Throws<InvalidOperationException>(() => DOTween.Sequence(w.Game).Append(nested));
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1));
        Assert.Throws<InvalidOperationException>(() => nested.Complete());
        var started = Make();
        // This frame starts both s and the free tween; from then on s takes no steps and the tween
        // can't be nested.
        w.Host.StepWith(0.1f);
        Assert.Throws<InvalidOperationException>(() => s.Append(Make()));
        Assert.Throws<InvalidOperationException>(() => DOTween.Sequence(w.Game).Append(started));
    }
}
