namespace Spyglass.Engine.Tweening;

/// <summary>
/// Fluent settings, each returning the tween so they chain: <c>t.DOScale(1, 0.5f).SetEase(Ease.OutBack).OnComplete(Done)</c>.
/// Set them in the frame the tween is created; timing settings (delay, loops) of a tween inside a
/// sequence must be set before it is added. Each callback setter replaces the previous callback.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseParameter = float.NaN;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary><paramref name="overshoot"/> is the Back family's overshoot, or the Flash family's number of legs.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.SetEase(ease);
        tween.EaseParameter = overshoot;
        return tween;
    }

    /// <summary>A curve of its own: progress 0..1 in, shaped progress out.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before it starts; loops do not repeat the delay.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        tween.RequireUnlocked(nameof(SetDelay));
        tween.DelaySeconds = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (forever) or a count");
        tween.RequireUnlocked(nameof(SetLoops));
        tween.LoopCount = loops == 0 ? 1 : loops;
        tween.LoopKind = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on real time, so it goes on while the time scale is 0 (pause screens).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.Unscaled = unscaledTime;
        return tween;
    }

    /// <summary>The end value (or the path points) are offsets from the value the tween starts from.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tweener
    {
        if (tween.Started) throw new InvalidOperationException("SetRelative: the tween has already started");
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: killing the target's tweens, or destroying it, kills this one.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Once, when the delay is over and the start value has been taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>After every frame's new value has been applied.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every loop (also the last one), once per loop even when a frame covers several.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>When the last loop ends, or on <see cref="Tween.Complete"/>; not when killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween dies: killed, or after completing.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
