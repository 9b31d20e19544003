using Kesta.Engine.Tweening;
using Xunit;

namespace Kesta.Engine.Tests.Tweening;

public sealed class EaseTests
{
    private const double C1 = 1.70158;

    /// <summary>
    /// Neighbouring parabolas meet at height 1. At x = 2 / 2.75 the second gives 0.25 + 0.75 and
    /// the third 0.0625 + 0.9375.
    /// </summary>
    private static double OutBounce(double x)
    {
        // The four parabolas of the bounce, written out from their vertices.
        if (x < 1 / 2.75) return 7.5625 * x * x;
        if (x < 2 / 2.75) return 7.5625 * System.Math.Pow(x - 1.5 / 2.75, 2) + 0.75;
        if (x < 2.5 / 2.75) return 7.5625 * System.Math.Pow(x - 2.25 / 2.75, 2) + 0.9375;
        return 7.5625 * System.Math.Pow(x - 2.625 / 2.75, 2) + 0.984375;
    }

    /// <summary>
    /// The first half is the in-curve at half size and the second is its point mirror. For a
    /// square, x = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static double InOut(Func<double, double> easeIn, double x) =>
        x < 0.5 ? easeIn(2 * x) / 2 : 1 - easeIn(2 - 2 * x) / 2;

    private static double Out(Func<double, double> easeIn, double x) => 1 - easeIn(1 - x);

    /// <summary>
    /// Dips below zero before rising, so callers cannot assume that results stay within 0 to 1.
    /// </summary>
    private static double InBack(double x) => (C1 + 1) * x * x * x - C1 * x * x;

    private static double InElastic(double x) =>
        x <= 0 ? 0 : x >= 1 ? 1 : -System.Math.Pow(2, 10 * x - 10) * System.Math.Sin((10 * x - 10.75) * 2 * System.Math.PI / 3);

    /// <summary>
    /// The bare formula gives 2^-10, about 0.001, at x = 0, so the guard is needed for an exact
    /// start.
    /// </summary>
    private static double InExpo(double x) => x <= 0 ? 0 : System.Math.Pow(2, 10 * x - 10);

    /// <summary>Each ease from its textbook form: the in-curve, its mirror for out, and the halves joined for in-out.</summary>
    private static double Reference(Ease ease, double x) => ease switch
    {
        Ease.Linear => x,
        Ease.InQuad => x * x,
        Ease.OutQuad => Out(v => v * v, x),
        Ease.InOutQuad => InOut(v => v * v, x),
        Ease.InCubic => x * x * x,
        Ease.OutCubic => Out(v => v * v * v, x),
        Ease.InOutCubic => InOut(v => v * v * v, x),
        Ease.InQuart => System.Math.Pow(x, 4),
        Ease.OutQuart => Out(v => System.Math.Pow(v, 4), x),
        Ease.InOutQuart => InOut(v => System.Math.Pow(v, 4), x),
        Ease.InSine => 1 - System.Math.Cos(x * System.Math.PI / 2),
        Ease.OutSine => System.Math.Sin(x * System.Math.PI / 2),
        Ease.InOutSine => (1 - System.Math.Cos(x * System.Math.PI)) / 2,
        Ease.InExpo => InExpo(x),
        Ease.OutExpo => x >= 1 ? 1 : 1 - System.Math.Pow(2, -10 * x),
        Ease.InOutExpo => x <= 0 ? 0 : x >= 1 ? 1 : InOut(InExpo, x),
        Ease.InBack => InBack(x),
        Ease.OutBack => Out(InBack, x),
        Ease.InOutBack => x < 0.5
            ? System.Math.Pow(2 * x, 2) * ((C1 * 1.525 + 1) * 2 * x - C1 * 1.525) / 2
            : (System.Math.Pow(2 * x - 2, 2) * ((C1 * 1.525 + 1) * (2 * x - 2) + C1 * 1.525) + 2) / 2,
        Ease.InElastic => InElastic(x),
        Ease.OutElastic => x <= 0 ? 0 : x >= 1 ? 1 : System.Math.Pow(2, -10 * x) * System.Math.Sin((10 * x - 0.75) * 2 * System.Math.PI / 3) + 1,
        Ease.InOutElastic => x <= 0 ? 0 : x >= 1 ? 1 : x < 0.5
            ? -(System.Math.Pow(2, 20 * x - 10) * System.Math.Sin((20 * x - 11.125) * 2 * System.Math.PI / 4.5)) / 2
            : System.Math.Pow(2, -20 * x + 10) * System.Math.Sin((20 * x - 11.125) * 2 * System.Math.PI / 4.5) / 2 + 1,
        Ease.InCirc => 1 - System.Math.Sqrt(1 - x * x),
        Ease.OutCirc => Out(v => 1 - System.Math.Sqrt(1 - v * v), x),
        Ease.InOutCirc => InOut(v => 1 - System.Math.Sqrt(1 - v * v), x),
        Ease.Flash => Flash(x, x),
        Ease.InFlash => Flash(x * x, x),
        Ease.OutFlash => Flash(Out(v => v * v, x), x),
        Ease.InOutFlash => Flash(InOut(v => v * v, x), x),
        Ease.Custom => x,
        Ease.InBounce => Out(OutBounce, x),
        Ease.OutBounce => OutBounce(x),
        Ease.InOutBounce => x < 0.5 ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    // Six blinks dim the base curve towards 0 and bring it back at every sixth of the time.
    private static double Flash(double baseCurve, double x, int blinks = 6, double depth = 1) =>
        baseCurve * (1 - System.Math.Abs(System.Math.Sin(System.Math.PI * blinks * x)) * depth);

    /// <summary>
    /// Read from the enum, so a new ease is tested automatically and fails until Reference has a
    /// formula for it.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_matches_its_formula_and_runs_from_0_to_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // The point 0.5 is included because the in-out curves switch halves there. The tolerance
        // allows for the engine returning floats.
        foreach (float t in new[] { 0.1f, 0.25f, 0.4f, 0.5f, 0.6f, 0.75f, 0.9f })
            Assert.True(System.Math.Abs(Reference(ease, t) - EaseFunctions.Evaluate(ease, t)) < 2e-5,
                $"{ease} at {t}: {EaseFunctions.Evaluate(ease, t)}, formula {Reference(ease, t)}");
    }

    [Fact]
    public void Every_ease_is_at_its_formula_at_0_half_and_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
            foreach (float t in new[] { 0f, 0.5f, 1f })
                Assert.True(System.Math.Abs(Reference(ease, t) - EaseFunctions.Evaluate(ease, t)) < 1e-5,
                    $"{ease} at {t}: {EaseFunctions.Evaluate(ease, t)}, formula {Reference(ease, t)}");
    }

    public static TheoryData<Ease, float, float, float, double> EaseArguments() => new()
    {
        // ease, t, overshoot/amplitude/blinks, period, expected
        { Ease.InBack, 0.5f, 3f, float.NaN, 4 * 0.125 - 3 * 0.25 },
        { Ease.OutBack, 0.5f, 0f, float.NaN, 1 - 0.125 },  // overshoot 0 is a plain cubic
        { Ease.InElastic, 0.7f, 1f, 0.3f, InElastic(0.7) }, // the defaults, given explicitly
        { Ease.InElastic, 0.7f, 2f, 0.4f, -2 * System.Math.Pow(2, -3) * System.Math.Sin((0.7 - 1 - 0.4 / (2 * System.Math.PI) * System.Math.Asin(0.5)) * 2 * System.Math.PI / 0.4) },
        { Ease.Flash, 0.3f, 4f, float.NaN, Flash(0.3, 0.3, 4) },
        { Ease.Flash, 0.3f, 4f, 0.5f, Flash(0.3, 0.3, 4, 1 - 0.5 * 0.3) },
        { Ease.InFlash, 0.3f, 3f, -0.5f, Flash(0.09, 0.3, 3, 1 - 0.5 * 0.7) },
    };

    [Theory]
    [MemberData(nameof(EaseArguments))]
    public void Overshoot_amplitude_blinks_and_period_shape_their_eases(Ease ease, float t, float a, float p, double expected) =>
        Assert.True(System.Math.Abs(EaseFunctions.Evaluate(ease, t, a, p) - expected) < 2e-5, $"{ease}({t}, {a}, {p}) = {EaseFunctions.Evaluate(ease, t, a, p)}, expected {expected}");

    [Fact]
    public void Known_values_pin_the_constants()
    {
        // 0.5 falls on the second parabola: 7.5625 x (0.5 - 1.5 / 2.75)^2 is 0.015625, plus 0.75.
        Assert.Equal(0.765625f, EaseFunctions.Evaluate(Ease.OutBounce, 0.5f), 6);
        // 2.70158 x 0.125 - 1.70158 x 0.25 = -0.0876975.
        Assert.Equal(-0.0876975f, EaseFunctions.Evaluate(Ease.InBack, 0.5f), 5);
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutQuart, 0.5f), 6);
        // The exponent is 10 x 0.5 - 10 = -5, and 2^-5 is 1/32.
        Assert.Equal(1f / 32f, EaseFunctions.Evaluate(Ease.InExpo, 0.5f), 6);
    }
}
