/*
 * Pins the easing curves to numbers computed apart from the engine. One theory samples each curve
 * at the quarters and both ends, a second test reads that theory's rows by reflection to prove no
 * curve was left out, and a last theory covers the optional parameter.
 */
using Spyglass.Engine.Tweening;

namespace Spyglass.Engine.Tests.Tweening;

public class EaseTests
{
    // Expected values from the textbook closed forms, worked out independently of the engine's code.
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    // Flash: three legs (to the end, back, to the end), time warped by t² / 1-(1-t)² / in-out quad.
    [InlineData(Ease.Flash, 0.750000f, 0.500000f, 0.250000f)]
    [InlineData(Ease.InFlash, 0.187500f, 0.750000f, 0.312500f)]
    [InlineData(Ease.OutFlash, 0.687500f, 0.250000f, 0.812500f)]
    [InlineData(Ease.InOutFlash, 0.375000f, 0.500000f, 0.625000f)]
    public void CurvesMatchTheirFormulas(Ease ease, float quarter, float half, float threeQuarters)
    {
        // The ends are compared without a tolerance, so a curve must start at exactly 0: the bare
        // formula 2^(10(t-1)) for InExpo would give about 0.00098 here and fail.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0));
        // The table is rounded to six decimals, so the inner samples need a small tolerance.
        Assert.Equal(quarter, EaseFunctions.Evaluate(ease, 0.25f), 1e-5f);
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(threeQuarters, EaseFunctions.Evaluate(ease, 0.75f), 1e-5f);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1));
    }

    [Fact]
    public void EveryCurveIsInTheTable_AndNearTheEndsItIsContinuous()
    {
        // Each InlineData attribute yields one row, whose first element is the curve. A curve
        // added to the enum therefore fails this test until it gets a row above.
        var tested = typeof(EaseTests).GetMethod(nameof(CurvesMatchTheirFormulas))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.GetData(null!).First()[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), tested);
        // No jump at the ends (Circ is steepest there, hence the margin).
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // InCirc and OutCirc need the room: OutCirc at 0.0001 is already sqrt(1 - 0.9999²),
            // about 0.0141, and InCirc falls short of 1 by the same amount at the other end.
            Assert.InRange(EaseFunctions.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
            Assert.InRange(EaseFunctions.Evaluate(ease, 1 - 1e-4f), 0.98f, 1.02f);
        }
    }

    /// <summary>
    /// For Flash the parameter counts legs, and t times the legs gives the position: 5 legs at 0.1
    /// is 0.5, halfway up the first. A count of 2 becomes 3, so 0.5 lands at 1.5, halfway back down
    /// the second. InBack with 0 leaves t³, and 0.5³ is 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 1, 0.5f, 0.5f)]    // one leg: a straight run
    [InlineData(Ease.Flash, 2, 0.5f, 0.5f)]    // even counts round up to odd (3)
    [InlineData(Ease.Flash, 5, 0.1f, 0.5f)]
    [InlineData(Ease.InBack, 0, 0.5f, 0.125f)] // no overshoot: plain cubic
    public void TheParameterSetsFlashLegsAndBackOvershoot(Ease ease, float parameter, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, parameter), 1e-5f);
}
