namespace Kesta.Engine.Tweening;

/// <summary>
/// The ease curves. Each maps 0 to 0 and 1 to 1; back and elastic overshoot in between, so a tween with them
/// passes beyond its end value for a while. Back takes an overshoot (default 1.70158), elastic an amplitude
/// (at least 1, default 1) and a period (default 0.3, 0.45 for in-out), flash a number of blinks (default 6) and a
/// period from -1 to 1 that fades the blinks out towards the end (positive) or in from the start (negative).
/// </summary>
public static class EaseFunctions
{
    /// <summary>The number of blinks of a flash ease when none is given.</summary>
    public const int DefaultFlashes = 6;

    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased share of the change at progress <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t) => EvaluateCore(ease, t);

    /// <summary>
    /// The eased share with the ease's own arguments: <paramref name="overshoot"/> is back's overshoot, elastic's
    /// amplitude or flash's number of blinks; <paramref name="period"/> is elastic's period or flash's fade. NaN (or 0
    /// for a period) takes the default. Other eases ignore both.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float period)
    {
        switch (ease)
        {
            case Ease.InBack: { float s = Back(overshoot); return (s + 1f) * t * t * t - s * t * t; }
            case Ease.OutBack: { float s = Back(overshoot); float u = t - 1f; return 1f + (s + 1f) * u * u * u + s * u * u; }
            case Ease.InOutBack:
            {
                float s = Back(overshoot) * 1.525f;
                return t < 0.5f
                    ? Pow2(2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : (Pow2(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, overshoot, Period(period, 0.3f));
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshoot, Period(period, 0.3f));
            case Ease.InOutElastic:
            {
                float p = Period(period, 0.45f);
                return t < 0.5f ? InElastic(2f * t, overshoot, p) / 2f : 1f - InElastic(2f - 2f * t, overshoot, p) / 2f;
            }
            case Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash: return FlashCurve(ease, t, overshoot, period);
            default: return EvaluateCore(ease, t);
        }
    }

    /// <summary>
    /// Flash: the base curve (linear, in-quad, out-quad, in-out-quad) dimmed by <c>1 - |sin(pi n t)| * depth(t)</c>, so
    /// it blinks down towards 0 n times and is back on the base curve at every t = k/n (0, 1 and, for an even n, 0.5).
    /// depth is 1 for period 0; a positive period p makes it 1 - p t, a negative one 1 + p (1 - t).
    /// </summary>
    private static float FlashCurve(Ease ease, float t, float flashes, float period)
    {
        float n = float.IsNaN(flashes) ? DefaultFlashes : MathF.Max(1f, MathF.Round(flashes));
        float p = float.IsNaN(period) ? 0f : System.Math.Clamp(period, -1f, 1f);
        float baseCurve = ease switch
        {
            Ease.InFlash => t * t,
            Ease.OutFlash => 1f - (1f - t) * (1f - t),
            Ease.InOutFlash => t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f,
            _ => t,
        };
        if (t <= 0f || t >= 1f) return baseCurve;
        float depth = p >= 0f ? 1f - p * t : 1f + p * (1f - t);
        return baseCurve * (1f - MathF.Abs(MathF.Sin(MathF.PI * n * t)) * depth);
    }

    // Elastic's in-curve for amplitude a (at least 1) and period p: -a 2^(10(t-1)) sin((t - 1 - s) 2 pi / p), with s
    // the phase that makes the curve start at 0 (s = p / 4 for a = 1).
    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return -a * MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * 2f * MathF.PI / period);
    }

    private static float Back(float overshoot) => float.IsNaN(overshoot) ? BackC1 : overshoot;

    private static float Period(float period, float fallback) => float.IsNaN(period) || period <= 0f ? fallback : period;

    private static float EvaluateCore(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow4(1f - t);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow4(-2f * t + 2f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Pow3(t - 1f) + BackC1 * Pow2(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash: return FlashCurve(ease, t, float.NaN, float.NaN);
            // A custom ease without its curve: the tween that owns the curve evaluates it, anything else moves evenly.
            case Ease.Custom: return t;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float Pow4(float x) => x * x * x * x;
}
