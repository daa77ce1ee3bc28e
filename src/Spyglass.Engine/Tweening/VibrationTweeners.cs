using System.Numerics;

namespace Spyglass.Engine.Tweening;

/// <summary>
/// A punch: from the start value towards start + punch and back, swinging <c>vibrato</c> times with
/// shrinking strength, and ending exactly on the start value. Elasticity 0..1 is how far the swings go
/// past the start on the other side (0: never, 1: as far as forward).
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2 punch;
    private readonly int swings;
    private readonly float elasticity;
    private Vector2 start;

    public PunchTweener(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato, float elasticity)
        : base(manager, duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        swings = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0, 1);
    }

    internal override void Startup() => start = getter();

    internal override void Apply(float eased, int increments) => setter(start + punch * Wave(eased, swings, elasticity));

    /// <summary>0 at both ends; half-sine swings, the k-th of strength (n − k)/n, backward ones times elasticity.</summary>
    internal static float Wave(float t, int swings, float elasticity)
    {
        if (!(t > 0) || t >= 1) return 0;
        var x = t * swings;
        var k = Math.Min(swings - 1, (int)x);
        var strength = (swings - k) / (float)swings;
        if ((k & 1) == 1) strength *= -elasticity;
        return strength * MathF.Sin(MathF.PI * (x - k));
    }
}

/// <summary>
/// A shake: <c>vibrato</c> jolts to random offsets, straight lines between them, starting and ending on
/// the start value. Each jolt heads roughly opposite the last one; randomness (0..180 degrees) is how far
/// it may turn from exactly opposite. With fade-out the jolts shrink towards the end. The offsets are
/// drawn when the shake starts, from the tween manager's own random source.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2 strength;
    private readonly int jolts;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector2 start;
    private Vector2[] knots = [];

    public ShakeTweener(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, duration, Ease.Linear)
    {
        this.getter = getter;
        this.setter = setter;
        this.strength = strength;
        jolts = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0, 180);
        this.fadeOut = fadeOut;
    }

    internal override void Startup()
    {
        start = getter();
        knots = new Vector2[jolts + 2];
        var random = Manager.Random;
        var angle = random.Range(0f, 360f);
        for (var k = 1; k <= jolts; k++)
        {
            if (k > 1) angle += 180 + random.Range(-randomness, randomness);
            var radians = angle * (MathF.PI / 180);
            var size = fadeOut ? (jolts - k + 1) / (float)jolts : 1;
            knots[k] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * size;
        }
    }

    internal override void Apply(float eased, int increments)
    {
        if (!(eased > 0) || eased >= 1) { setter(start); return; }
        var x = eased * (jolts + 1);
        var k = Math.Min(jolts, (int)x);
        setter(start + Vector2.Lerp(knots[k], knots[k + 1], x - k));
    }
}
