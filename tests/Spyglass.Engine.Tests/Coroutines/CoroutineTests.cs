/*
 * Drives a headless game frame by frame to check when coroutines and delayed calls on a behaviour
 * resume, and when they end. Every test takes a fresh host and runner from Make, starts work that
 * writes to captured locals or a field, then moves the clock with Step (whole frames) or Advance
 * (seconds) and compares what was recorded. The order of setting the frame time, starting the work
 * and stepping decides the expected numbers.
 */
using System.Collections;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tests.Coroutines;

public class CoroutineTests
{
    private sealed class Runner : Behaviour;

    /// <summary>
    /// The host comes back inside a tuple, so each caller must dispose it through its own using
    /// declaration. The runner sits under Root in the first loaded scene.
    /// </summary>
    private static (Testing.HeadlessHost host, Runner runner) Make()
    {
        var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        return (host, GameObject.Create("R", root.Transform).AddComponent<Runner>());
    }

    [Fact]
    public void GameTimeWaitsStopUnderTimeScaleZero_RealTimeWaitsGoOn()
    {
        var (host, r) = Make();
        using var _ = host;
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(1); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1); realDone = true; }
        r.StartCoroutine(Scaled());
        r.StartCoroutine(Real());
        // Advance counts unscaled time: the two seconds below pass for the real-time wait while
        // the scaled clock stands still. The scaled wait therefore still has its full second to go
        // afterwards.
        host.Game.Time.TimeScale = 0;
        host.Advance(2);
        Assert.False(scaledDone);
        Assert.True(realDone);
        host.Game.Time.TimeScale = 1;
        host.Advance(1.05f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void LeftoverTimeCarriesIntoTheNextWait()
    {
        var (host, r) = Make();
        using var _ = host;
        host.FrameTime = 0.4f; // frames at 0.4, 0.8, 1.2, ...
        var times = new List<double>();
        IEnumerator Ticks()
        {
            // One wait object serves all five yields, so a finished wait must be usable again.
            var wait = new WaitForSeconds(1);
            for (var i = 0; i < 5; i++) { yield return wait; times.Add(host.Game.Time.Time); }
        }
        // Starting at 0.4 puts the due times off the frame grid. The wait due at 1.4 fires at 1.6,
        // and the next counts from 1.4, giving 2.4; counted from 1.6 it would be due at 2.6 and
        // fire at 2.8.
        host.Step(); // t = 0.4
        r.StartCoroutine(Ticks());
        host.Advance(6);
        // Due at 1.4, 2.4, 3.4, 4.4, 5.4: each fires in the first frame at or after that time, never later.
        Assert.Equal([1.6, 2.4, 3.6, 4.4, 5.6], times.Select(t => Math.Round(t, 3)));
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public double? FiredAt;
        private bool started;

        protected override void Update()
        {
            if (started) return;
            started = true;
            // Starting here puts the start in the middle of a frame, and the flag above keeps
            // later frames from starting a second wait.
            StartCoroutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1);
            FiredAt = Game.Time.Time;
        }
    }

    [Fact]
    public void AWaitStartedDuringAFrame_CountsFromThatFramesTime()
    {
        var (host, r) = Make();
        using var _ = host;
        host.FrameTime = 0.25f;
        var b = r.GameObject.AddComponent<StartsInUpdate>();
        // If the starting frame's own 0.25 s counted towards the wait, it would fire at 1.0.
        host.Advance(2);
        // Started in the frame at 0.25 s: due at 1.25 s, not a frame early.
        Assert.Equal(1.25, b.FiredAt!.Value, 3);
    }

    [Fact]
    public void CarriedTimeCoversShortWaits_InTheSameFrame()
    {
        var (host, r) = Make();
        using var _ = host;
        var hits = new List<int>();
        IEnumerator Burst()
        {
            yield return new WaitForSeconds(1);
            hits.Add(host.Game.Time.FrameCount);
            yield return new WaitForSeconds(0.2f); // covered by the 0.5 s overshoot
            hits.Add(host.Game.Time.FrameCount);
        }
        // One frame of 1.5 s ends the first wait with 0.5 s left over, which pays for the 0.2 s
        // wait too, so both hits carry the same frame number.
        host.FrameTime = 1.5f;
        r.StartCoroutine(Burst());
        host.Step();
        Assert.Equal(2, hits.Count);
        Assert.Equal(hits[0], hits[1]);
    }

    [Fact]
    public void SequencesDieWithTheirObject_AndNestedOnesAreAwaited()
    {
        var (host, r) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { yield return null; log.Add("inner"); }
        // A bare iterator that is yielded runs to its end before the outer one goes on.
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); yield return new WaitForSeconds(10); log.Add("never"); }
        var co = r.StartCoroutine(Outer());
        host.Step(2);
        Assert.Equal(["inner", "outer"], log);
        r.GameObject.SetActive(false);
        Assert.True(co.IsDone);
        // Activating the object again must not revive the sequence; 11 s is longer than its 10 s
        // wait, so a survivor would show up in the log.
        r.GameObject.SetActive(true);
        host.Advance(11);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void WaitUntilEndOfFrameAndAnotherCoroutine()
    {
        var (host, r) = Make();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        IEnumerator Child() { yield return new WaitUntil(() => flag); log.Add("child"); }
        IEnumerator Parent() { yield return r.StartCoroutine(Child()); log.Add("parent"); yield return WaitForEndOfFrame.Instance; log.Add("eof"); }
        r.StartCoroutine(Parent());
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(["child"], log);
        host.Step(); // a waiting parent resumes in the frame after its child ends
        Assert.Equal(["child", "parent", "eof"], log);
    }

    [Fact]
    public void DelayedCallsAndStop()
    {
        var (host, r) = Make();
        using var _ = host;
        var calls = 0;
        r.Invoke(() => calls++, 5);
        // Adding 100 makes a stopped call that still runs visible as 101 instead of 1.
        var stopped = r.Invoke(() => calls += 100, 5);
        r.StopCoroutine(stopped);
        host.Advance(4.9f);
        Assert.Equal(0, calls);
        host.Advance(0.2f);
        Assert.Equal(1, calls);
    }
}
