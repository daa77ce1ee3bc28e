using System.Numerics;

namespace Spyglass.Engine.Tweening;

/// <summary>A tween of one value of a target (a position, a scale, a colour, a free float...).</summary>
public abstract class Tweener : Tween
{
    private readonly float duration;

    internal Tweener(TweenManager manager, float duration, Ease ease) : base(manager, ease)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        this.duration = duration;
        manager.Add(this);
    }

    /// <summary>End values are offsets from the start value (set with SetRelative).</summary>
    internal bool IsRelative;

    protected internal override float LoopDuration => duration;

    internal override void Render(int loop, double position) =>
        Apply(Shape(loop, position), LoopKind == LoopType.Incremental ? loop : 0);

    /// <summary>Writes the value for eased progress <paramref name="eased"/>, shifted by <paramref name="increments"/> whole changes.</summary>
    internal abstract void Apply(float eased, int increments);
}

/// <summary>start + change × eased, for any value that can be added and scaled.</summary>
internal abstract class ValueTweener<T> : Tweener where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endSetting;
    protected T StartValue, EndValue, Change;

    protected ValueTweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, Ease ease)
        : base(manager, duration, ease)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        endSetting = end;
    }

    internal override void Startup()
    {
        StartValue = getter();
        EndValue = IsRelative ? Add(StartValue, endSetting, 1) : endSetting;
        Adjust();
        Change = Add(EndValue, StartValue, -1);
    }

    /// <summary>Last chance to change start or end once both are known.</summary>
    protected virtual void Adjust() { }

    internal override void Apply(float eased, int increments)
    {
        // The ends are written exactly, so a finished tween lands on its end value to the bit.
        var v = eased == 1 ? EndValue : eased == 0 ? StartValue : Add(StartValue, Change, eased);
        if (increments != 0) v = Add(v, Change, increments);
        setter(v);
    }

    /// <summary>a + b × k.</summary>
    protected abstract T Add(T a, T b, float k);
}

internal sealed class FloatTweener(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration, Ease ease)
    : ValueTweener<float>(manager, getter, setter, end, duration, ease)
{
    protected override float Add(float a, float b, float k) => a + b * k;
}

/// <summary>Angles in degrees; the fast mode takes the shortest way and lands exactly on the end angle.</summary>
internal sealed class AngleTweener(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration, Ease ease, RotateMode mode)
    : ValueTweener<float>(manager, getter, setter, end, duration, ease)
{
    protected override void Adjust()
    {
        if (mode != RotateMode.Fast || IsRelative) return;
        // Start from the same orientation written as the angle nearest the end, so the turn is at most
        // half a turn and the end value is the one asked for.
        var delta = (EndValue - StartValue) % 360f;
        if (delta > 180) delta -= 360;
        else if (delta < -180) delta += 360;
        StartValue = EndValue - delta;
    }

    protected override float Add(float a, float b, float k) => a + b * k;
}

internal sealed class Vector2Tweener(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, Ease ease)
    : ValueTweener<Vector2>(manager, getter, setter, end, duration, ease)
{
    protected override Vector2 Add(Vector2 a, Vector2 b, float k) => a + b * k;
}

internal sealed class ColorTweener(TweenManager manager, Func<Color> getter, Action<Color> setter, Color end, float duration, Ease ease)
    : ValueTweener<Color>(manager, getter, setter, end, duration, ease)
{
    protected override Color Add(Color a, Color b, float k) =>
        new(a.R + b.R * k, a.G + b.G * k, a.B + b.B * k, a.A + b.A * k);
}
