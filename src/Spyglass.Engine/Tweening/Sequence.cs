namespace Spyglass.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween (with its own delay, loops, ease and
/// callbacks). Build it before its first frame: once it has started, adding to it throws.
/// <para>Tweens placed in a sequence stop running on their own; the sequence drives them. Each captures
/// its start value when the sequence first reaches it, so steps on the same property chain naturally.
/// Callbacks placed in it run each time play passes their time (forwards, or backwards in a back-and-forth
/// loop). Restart and incremental loops both replay from the start. A tween in it whose target is
/// destroyed is skipped from then on; the rest of the timeline plays on.</para>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> steps = new();
    private float duration;
    private float lastTweenAt;
    private double cursor;
    private bool atLoopStart = true;
    private bool silentOnce;

    private readonly record struct Step(float At, Tween? Tween, Action? Callback);

    internal Sequence(TweenManager manager) : base(manager, Ease.Linear) => manager.Add(this);

    protected internal override float LoopDuration => duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastTweenAt, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckTime(atPosition, nameof(atPosition));
        Adopt(tween);
        AddStep(new Step(atPosition, tween, null));
        lastTweenAt = atPosition;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift((float)tween.FullDuration);
        steps.Insert(0, new Step(0, tween, null));
        duration = Math.Max(duration, (float)tween.FullDuration);
        lastTweenAt = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        RequireBuilding();
        duration += seconds;
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        RequireBuilding();
        Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atPosition, nameof(atPosition));
        RequireBuilding();
        AddStep(new Step(atPosition, null, callback));
        return this;
    }

    private static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "must be 0 or more seconds");
    }

    private void RequireBuilding()
    {
        if (Started) throw new InvalidOperationException("the sequence has already started; build it before its first frame");
        RequireUnlocked("adding to a sequence");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireBuilding();
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Manager != Manager) throw new ArgumentException("the tween belongs to another game", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween.Started) throw new InvalidOperationException("the tween has already started; add it to the sequence in the frame it is created");
        if (tween.Loops < 0) throw new ArgumentException("a tween in a sequence cannot loop forever", nameof(tween));
        tween.Parent = this;
        Manager.Adopted(tween);
    }

    private void AddStep(Step step)
    {
        // Keep the steps in time order; steps at the same time keep the order they were added in.
        var i = steps.Count;
        while (i > 0 && steps[i - 1].At > step.At) i--;
        steps.Insert(i, step);
        var end = step.Tween is null ? step.At : step.At + (float)step.Tween.FullDuration;
        duration = Math.Max(duration, end);
    }

    private void Shift(float seconds)
    {
        RequireBuilding();
        for (var i = 0; i < steps.Count; i++) steps[i] = steps[i] with { At = steps[i].At + seconds };
        duration += seconds;
        lastTweenAt += seconds;
    }

    // ---- playback ----

    internal override void Startup()
    {
        cursor = 0;
        atLoopStart = true;
    }

    internal override void Render(int loop, double position) => MoveTo(Shape(loop, position) * (double)duration);

    internal override void LoopBegun()
    {
        if (LoopKind != LoopType.Yoyo) Rewind();
    }

    internal override void LoopEnteredBackwards() => silentOnce = true;

    /// <summary>Every step back to its start, last first, without callbacks.</summary>
    internal override void Rewind()
    {
        for (var i = steps.Count - 1; i >= 0; i--)
            if (steps[i].Tween is { Started: true } t) t.GoTo(0);
        cursor = 0;
        atLoopStart = true;
    }

    internal override void OnKilled()
    {
        for (var i = 0; i < steps.Count; i++) steps[i].Tween?.KillNow();
    }

    /// <summary>Plays the timeline from the cursor to <paramref name="to"/>, in time order going forwards and reverse order going back.</summary>
    private void MoveTo(double to)
    {
        var version = Version;
        var silent = silentOnce;
        silentOnce = false;
        if (to >= cursor)
        {
            var from = cursor;
            var includeFrom = atLoopStart;
            atLoopStart = false;
            cursor = to;
            for (var i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Callback is { } callback)
                {
                    if (silent || step.At > to || step.At < from || (step.At == from && !includeFrom)) continue;
                    Fire(callback);
                }
                else
                {
                    // Not reached yet: it still sits at its start (or has not started), leave it be.
                    var local = to - step.At;
                    if (local < 0) continue;
                    var t = step.Tween!;
                    t.GoTo(Math.Min(local, t.FullDuration));
                }
                if (version != Version) return;
            }
        }
        else
        {
            var from = cursor;
            cursor = to;
            for (var i = steps.Count - 1; i >= 0; i--)
            {
                var step = steps[i];
                if (step.Callback is { } callback)
                {
                    if (silent || step.At < to || step.At >= from) continue;
                    Fire(callback);
                }
                else if (step.Tween is { Started: true } t)
                {
                    // Still past its end: it already shows its end value, leave it be.
                    var local = to - step.At;
                    if (local >= t.FullDuration) continue;
                    t.GoTo(Math.Max(local, 0));
                }
                if (version != Version) return;
            }
        }
    }
}
