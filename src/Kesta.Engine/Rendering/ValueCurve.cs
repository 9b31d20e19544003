using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A number that changes over 0..1 (a particle's age, a trail's length): keys of time and value, straight lines
/// between them, the first and last value held beyond the ends. Keys are kept sorted by time.
/// </summary>
[Persistent]
public sealed class ValueCurve
{
    [Persistent] private float[] times = [];
    [Persistent] private float[] values = [];

    public ValueCurve() { }

    /// <summary>Keys as (time, value) pairs.</summary>
    public ValueCurve(params (float Time, float Value)[] keys)
    {
        foreach (var (t, v) in keys) AddKey(t, v);
    }

    /// <summary>The same value everywhere.</summary>
    public static ValueCurve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ValueCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int KeyCount => Math.Min(times.Length, values.Length);

    public (float Time, float Value) this[int index] => (times[index], values[index]);

    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(time), "Curve keys must be finite numbers.");
        int n = KeyCount, at = n;
        while (at > 0 && times[at - 1] > time) at--;
        var t = new float[n + 1];
        var v = new float[n + 1];
        Array.Copy(times, t, at); Array.Copy(values, v, at);
        t[at] = time; v[at] = value;
        Array.Copy(times, at, t, at + 1, n - at); Array.Copy(values, at, v, at + 1, n - at);
        times = t;
        values = v;
    }

    /// <summary>The value at <paramref name="t"/>; 1 when the curve has no keys.</summary>
    public float Evaluate(float t)
    {
        int n = KeyCount;
        if (n == 0) return 1f;
        if (t <= times[0]) return values[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            return span <= 0f ? values[i] : values[i - 1] + (values[i] - values[i - 1]) * ((t - times[i - 1]) / span);
        }
        return values[n - 1];
    }
}
