namespace Kesta.Engine.Tweening;

/// <summary>Eases made from other eases: <c>tween.SetEase(EaseFactory.StopMotion(12, Ease.OutQuad))</c>.</summary>
public static class EaseFactory
{
    /// <summary>
    /// <paramref name="ease"/> held still between frames of a film running at <paramref name="framesPerSecond"/>:
    /// the value moves only at each frame's start, as a stop-motion animation does. The end value is reached exactly.
    /// </summary>
    public static EaseFunction StopMotion(int framesPerSecond, Ease ease = Ease.Linear)
    {
        if (!Enum.IsDefined(ease) || ease == Ease.Custom)
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "A stop-motion ease is made from a named ease.");
        return StopMotion(framesPerSecond, p => EaseFunctions.Evaluate(ease, p));
    }

    /// <summary>A curve held still between frames (see <see cref="StopMotion(int, Ease)"/>).</summary>
    public static EaseFunction StopMotion(int framesPerSecond, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return StopMotion(framesPerSecond, curve.Evaluate);
    }

    /// <summary>A custom ease held still between frames (see <see cref="StopMotion(int, Ease)"/>).</summary>
    public static EaseFunction StopMotion(int framesPerSecond, EaseFunction ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        CheckFps(framesPerSecond);
        float frame = 1f / framesPerSecond;
        return (time, duration) =>
        {
            if (time >= duration) return ease(duration, duration);
            return ease(MathF.Floor(time / frame) * frame, duration);
        };
    }

    private static EaseFunction StopMotion(int framesPerSecond, Func<float, float> share)
    {
        CheckFps(framesPerSecond);
        float frame = 1f / framesPerSecond;
        return (time, duration) =>
        {
            if (duration <= 0f || time >= duration) return share(1f);
            return share(MathF.Floor(time / frame) * frame / duration);
        };
    }

    private static void CheckFps(int framesPerSecond)
    {
        if (framesPerSecond < 1)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "A stop-motion ease needs at least 1 frame per second.");
    }
}
