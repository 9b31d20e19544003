namespace Kesta.Host.Scripting;

/// <summary>The scalar helpers scripts expect of a game engine, beyond what <see cref="Math"/> offers.</summary>
public static class MathHelpers
{
    public const float Pi = MathF.PI;
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => Math.Clamp(value, min, max);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Sin(float radians) => MathF.Sin(radians);

    public static float Cos(float radians) => MathF.Cos(radians);

    public static float Abs(float value) => MathF.Abs(value);

    public static float Sqrt(float value) => MathF.Sqrt(value);

    /// <summary>Equal within a millionth of the larger magnitude (or of 1 near zero), the usual float tolerance.</summary>
    public static bool NearlyEqual(float a, float b) => MathF.Abs(a - b) < 1e-6f * Math.Max(1f, Math.Max(MathF.Abs(a), MathF.Abs(b)));

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
