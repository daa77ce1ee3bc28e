namespace Spyglass.Engine.Tweening;

/// <summary>
/// Stateless ease curves: progress t in 0..1 in, shaped progress out. Every curve gives exactly 0 at
/// t = 0 and exactly 1 at t = 1; Back and Elastic overshoot in between. Pure and thread-safe.
/// </summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back family.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Legs of the Flash family: to the end, back, and to the end again.</summary>
    public const int DefaultFlashes = 3;

    private const float HalfPi = MathF.PI / 2;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticInOutPeriod = ElasticPeriod * 1.5f;

    /// <summary>The curve's value at <paramref name="t"/> (clamped to 0..1) with the family's default parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN);

    /// <summary>
    /// As <see cref="Evaluate(Ease, float)"/>; <paramref name="overshoot"/> replaces the Back family's
    /// overshoot or the Flash family's number of legs (NaN keeps the default). Other curves ignore it.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot)
    {
        if (!(t > 0)) return 0; // also catches NaN
        if (t >= 1) return 1;
        var s = float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Pow(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Pow(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2, 10 * (t - 1)),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f
                ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                : (MathF.Sqrt(1 - (2 * t - 2) * (2 * t - 2)) + 1) / 2,
            Ease.InBack => t * t * ((s + 1) * t - s),
            Ease.OutBack => OutBack(t, s),
            Ease.InOutBack => InOutBack(t, s * 1.525f),
            Ease.InElastic => InElastic(t, ElasticPeriod),
            Ease.OutElastic => 1 - InElastic(1 - t, ElasticPeriod),
            Ease.InOutElastic => t < 0.5f
                ? InElastic(2 * t, ElasticInOutPeriod) / 2
                : 1 - InElastic(2 - 2 * t, ElasticInOutPeriod) / 2,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            // The Flash family is a triangle wave that runs to the end, back to the start and so on, always
            // an odd number of legs so it finishes at the end. Flash runs the legs evenly; InFlash warps time
            // quadratically so the legs start slow and quicken, OutFlash quick then slowing, InOutFlash both.
            Ease.Flash => Flash(t, overshoot),
            Ease.InFlash => Flash(t * t, overshoot),
            Ease.OutFlash => Flash(Out(t, 2), overshoot),
            Ease.InOutFlash => Flash(InOutPower(t, 2), overshoot),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease"),
        };
    }

    private static float Pow(float t, int n)
    {
        var r = t;
        for (var i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float Out(float t, int n) => 1 - Pow(1 - t, n);

    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Pow(2, n - 1) * Pow(t, n) : 1 - Pow(2 - 2 * t, n) / 2;

    private static float OutBack(float t, float s)
    {
        var u = t - 1;
        return 1 + u * u * ((s + 1) * u + s);
    }

    private static float InOutBack(float t, float s)
    {
        var u = 2 * t;
        if (u < 1) return u * u * ((s + 1) * u - s) / 2;
        u -= 2;
        return (u * u * ((s + 1) * u + s) + 2) / 2;
    }

    // Amplitude 1: the wave starts a quarter period in, so it reaches the end value exactly at t = 1.
    private static float InElastic(float t, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var u = t - 1;
        return -MathF.Pow(2, 10 * u) * MathF.Sin((u - period / 4) * (2 * MathF.PI) / period);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Flash(float u, float legsParameter)
    {
        var legs = float.IsNaN(legsParameter) ? DefaultFlashes : Math.Max(1, (int)MathF.Round(legsParameter));
        if (legs % 2 == 0) legs++;
        if (u >= 1) return 1;
        var x = u * legs;
        var leg = Math.Min(legs - 1, (int)x);
        var f = x - leg;
        return leg % 2 == 0 ? f : 1 - f;
    }
}
