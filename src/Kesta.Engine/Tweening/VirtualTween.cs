using System.Numerics;

namespace Kesta.Engine.Tweening;

/// <summary>
/// Tweens with no target of their own, and eased values worked out on the spot: <c>VirtualTween.Float</c> hands a
/// number to a function as it changes, <c>VirtualTween.DelayedCall</c> calls back later, <c>EasedValue</c> gives the
/// value an ease reaches at a share of its time without making a tween.
/// </summary>
public static class VirtualTween
{
    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> as it changes.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onUpdate) => Tween.Float(from, to, duration, onUpdate);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, on real time unless <paramref name="ignoreTimeScale"/> is false.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Tween.DelayedCall(delay, callback).SetUpdate(ignoreTimeScale);
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> that <paramref name="ease"/> reaches at <paramref name="share"/> (0..1) of its time.</summary>
    public static float EasedValue(float from, float to, float share, Ease ease, float overshoot = float.NaN, float period = float.NaN) =>
        from + (to - from) * EaseFunctions.Evaluate(ease, Clamp01(share), overshoot, period);

    public static Vector3 EasedValue(Vector3 from, Vector3 to, float share, Ease ease, float overshoot = float.NaN, float period = float.NaN) =>
        from + (to - from) * EaseFunctions.Evaluate(ease, Clamp01(share), overshoot, period);

    /// <summary>As <see cref="EasedValue(float, float, float, Ease, float, float)"/> with a curve for the ease.</summary>
    public static float EasedValue(float from, float to, float share, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return from + (to - from) * curve.Evaluate(Clamp01(share));
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : System.Math.Clamp(v, 0f, 1f);
}
