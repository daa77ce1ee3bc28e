namespace Spyglass.Engine.Tweening;

/// <summary>
/// Something animated on the frame clock: one value (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). Its state is an exact function of the time it has run: after the delay,
/// loop <c>k</c> covers [k·d, (k+1)·d), and time that runs past a loop's end goes on into the next.
/// <para>A tween created during a frame starts counting in the next frame's tween pass, whatever point
/// of the frame created it. It captures its start value when its delay is over (so it starts from
/// wherever the target is by then). A completed or killed tween is dead for good; handles can be kept
/// and asked <see cref="IsActive"/>. Callbacks run on the main thread, inside the tween pass (after the
/// coroutines, before LateUpdate); an exception in one is reported to the game and the tween goes on.</para>
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private double total;
    private int completedLoops;
    private bool isComplete;
    internal int Version;

    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind;
    internal bool Unscaled;
    internal Ease EaseType;
    internal float EaseParameter = float.NaN;
    internal Func<float, float>? CustomEase;
    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    internal Tween(TweenManager manager, Ease ease)
    {
        Manager = manager;
        EaseType = ease;
    }

    public TweenManager Manager { get; }

    /// <summary>The object this tween belongs to; killing the target's tweens (or destroying it) kills this one.</summary>
    public object? Target { get; private set; }

    /// <summary>The sequence that drives this tween, or null for a tween that runs on its own.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool Started { get; private set; }
    internal bool IsKilled { get; private set; }
    internal bool IsPaused { get; private set; }

    /// <summary>Seconds of one loop, delay excluded.</summary>
    protected internal abstract float LoopDuration { get; }

    public float Delay => DelaySeconds;

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => LoopCount;

    public int CompletedLoops => completedLoops;

    /// <summary>Alive: neither killed nor completed (a completed tween is killed).</summary>
    public bool IsActive() => !IsKilled;

    /// <summary>Alive, not paused and not finished.</summary>
    public bool IsPlaying() => !IsKilled && !IsPaused && !isComplete;

    public bool IsComplete => isComplete;

    /// <summary>Seconds of one loop, or of all loops (infinity for endless ones); delay excluded.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? LoopDuration : LoopCount < 0 ? float.PositiveInfinity : LoopDuration * LoopCount;

    /// <summary>Seconds played since the delay ended, in the current loop or over all loops.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var e = Math.Max(0, total - DelaySeconds);
        if (includeLoops) return (float)(LoopCount < 0 ? e : Math.Min(e, (double)LoopDuration * LoopCount));
        return (float)(isComplete ? LoopDuration : Math.Clamp(e - (double)completedLoops * LoopDuration, 0, LoopDuration));
    }

    /// <summary>0..1 through the current loop, or through all loops (endless ones: the current loop).</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (isComplete) return 1;
        var d = LoopDuration;
        if (!includeLoops || LoopCount < 0) return d <= 0 ? 0 : Elapsed(false) / d;
        var all = d * LoopCount;
        return all <= 0 ? 0 : Math.Clamp(Elapsed() / all, 0, 1);
    }

    /// <summary>Seconds from the start (delay included) to the end of the last loop; infinity for endless tweens.</summary>
    internal double FullDuration => LoopCount < 0 ? double.PositiveInfinity : DelaySeconds + (double)LoopDuration * LoopCount;

    // ---- control ----

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end (see
    /// <see cref="Complete"/>); without, the target keeps its current value and only OnKill runs.
    /// A tween inside a sequence is skipped by it from then on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && Parent is null) { Complete(); return; }
        KillNow();
    }

    /// <summary>
    /// Jumps to the end now: the end value is applied, OnStepComplete and OnComplete run, then the tween
    /// dies. An endless tween ends at the end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (IsKilled) return;
        RequireStandalone(nameof(Complete));
        Version++;
        if (LoopCount < 0) LoopCount = completedLoops + 1;
        GoTo(FullDuration);
    }

    public void Pause()
    {
        RequireStandalone(nameof(Pause));
        IsPaused = true;
    }

    public void Play()
    {
        RequireStandalone(nameof(Play));
        IsPaused = false;
    }

    /// <summary>Back to the start value and playing from the beginning (the delay again, unless told otherwise).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled) return;
        RequireStandalone(nameof(Restart));
        Version++;
        IsPaused = false;
        total = includeDelay ? 0 : DelaySeconds;
        if (!Started) return;
        completedLoops = 0;
        isComplete = false;
        Rewind();
        Render(0, 0);
    }

    private void RequireStandalone(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{what}: this tween is driven by its sequence; control the sequence instead");
    }

    // ---- clock ----

    /// <summary>One frame of a tween that runs on its own.</summary>
    internal void Advance(float seconds) => GoTo(total + seconds);

    /// <summary>
    /// Moves this tween's clock (delay included) to <paramref name="newTotal"/> and applies the state for it.
    /// Going backwards only happens under a sequence playing back and forth; it runs no loop callbacks.
    /// </summary>
    internal void GoTo(double newTotal)
    {
        if (IsKilled) return;
        var version = Version;
        var previous = total;
        total = newTotal;
        if (!Started)
        {
            if (newTotal < DelaySeconds) return;
            Started = true;
            Startup();
            Fire(StartCallback);
            if (version != Version) return;
        }

        var d = LoopDuration;
        var target = LocateLoop(Math.Max(0, newTotal - DelaySeconds), d, newTotal > previous, out var position);
        if (target > completedLoops)
        {
            while (completedLoops < target)
            {
                Render(completedLoops, d);
                completedLoops++;
                Fire(StepCompleteCallback);
                if (version != Version) return;
                if (LoopCount < 0 || completedLoops < LoopCount)
                {
                    LoopBegun();
                    if (version != Version) return;
                }
            }
        }
        else if (target < completedLoops)
        {
            // From the end of the last loop back into it is no boundary; from loop k into k - 1 is.
            var crossed = target < (isComplete ? completedLoops - 1 : completedLoops);
            completedLoops = target;
            isComplete = false;
            if (crossed) LoopEnteredBackwards();
        }

        if (LoopCount >= 0 && completedLoops >= LoopCount)
        {
            if (isComplete) return;
            isComplete = true;
            Fire(UpdateCallback);
            if (version != Version) return;
            Fire(CompleteCallback);
            if (version != Version) return;
            if (Parent is null) KillNow();
            return;
        }
        isComplete = false;
        Render(completedLoops, position);
        Fire(UpdateCallback);
    }

    /// <summary>Loops completed at play time <paramref name="e"/>, and the position inside the next one.</summary>
    private int LocateLoop(double e, float d, bool movedForward, out double position)
    {
        if (d <= 0)
        {
            position = 0;
            if (LoopCount >= 0) return LoopCount;
            // An endless zero-length tween completes one loop per step forward.
            return movedForward ? completedLoops + 1 : completedLoops;
        }
        if (LoopCount >= 0 && e >= (double)d * LoopCount - Epsilon)
        {
            position = d;
            return LoopCount;
        }
        var loops = (long)Math.Floor((e + Epsilon) / d);
        if (loops > int.MaxValue - 1) loops = int.MaxValue - 1;
        position = Math.Clamp(e - loops * (double)d, 0, d);
        return (int)loops;
    }

    /// <summary>The eased progress for a position in a loop; back-and-forth loops play odd loops backwards.</summary>
    protected float Shape(int loop, double position)
    {
        var d = LoopDuration;
        var t = d <= 0 ? 1f : (float)(position / d);
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        return CustomEase is { } curve ? curve(t) : EaseFunctions.Evaluate(EaseType, t, EaseParameter);
    }

    /// <summary>Captures start values; runs once, when the delay is over.</summary>
    internal abstract void Startup();

    /// <summary>Applies the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void Render(int loop, double position);

    /// <summary>A new loop begins going forwards.</summary>
    internal virtual void LoopBegun() { }

    /// <summary>Play went back across a loop boundary.</summary>
    internal virtual void LoopEnteredBackwards() { }

    /// <summary>Playback is reset to the start (restart).</summary>
    internal virtual void Rewind() { }

    internal virtual void OnKilled() { }

    // ---- plumbing ----

    internal void SetTargetCore(object? target)
    {
        if (ReferenceEquals(target, Target)) return;
        var old = Target;
        Target = target;
        if (!IsKilled) Manager.Retarget(this, old, target);
        if (target is Objects.Component { IsDestroyed: true } or Objects.GameObject { IsDestroyed: true }) KillNow();
    }

    internal void KillNow()
    {
        if (IsKilled) return;
        IsKilled = true;
        Version++;
        Manager.Forget(this);
        OnKilled();
        Fire(KillCallback);
    }

    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Manager.Report(e); }
    }

    internal void RequireUnlocked(string what)
    {
        if (Parent is not null) throw new InvalidOperationException($"{what}: set it before adding the tween to a sequence");
    }
}
