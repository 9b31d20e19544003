namespace Kesta.Engine.Animation;

/// <summary>
/// Keys of one property over time. Key times are sorted; each key's curve describes the way to the next key.
/// Values of several channels (x and y, or r g b a) are stored side by side, <see cref="Channels"/> per key.
/// </summary>
public abstract class Timeline
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly CurveType[] curves;
    private readonly float[] bezier;

    private protected Timeline(int keys, int channels)
    {
        Channels = channels;
        times = new float[keys];
        values = new float[keys * channels];
        curves = new CurveType[keys];
        bezier = new float[keys * 4];
    }

    public int KeyCount => times.Length;

    public int Channels { get; }

    public float Duration => times.Length == 0 ? 0f : times[^1];

    public ReadOnlySpan<float> Times => times;

    internal void SetKey(int key, float time, ReadOnlySpan<float> keyValues, CurveType curve, ReadOnlySpan<float> controls)
    {
        times[key] = time;
        keyValues.CopyTo(values.AsSpan(key * Channels, Channels));
        curves[key] = curve;
        if (curve == CurveType.Bezier) controls.CopyTo(bezier.AsSpan(key * 4, 4));
    }

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into the animation.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>
    /// Poses the skeleton part of the way: <paramref name="alpha"/> 1 with <see cref="MixBlend.Replace"/> is
    /// <see cref="Apply"/>; less moves the current pose only that share of the way; additive adds the keyed offsets
    /// from the setup pose, times alpha.
    /// </summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend);

    /// <summary>
    /// Where a time falls: the key before it and how far the value has moved towards the next (0 to 1). Before the
    /// first key that is the first key, after the last the last key, both with no movement.
    /// </summary>
    protected (int Key, float Progress) Locate(float time)
    {
        int n = times.Length;
        if (time <= times[0]) return (0, 0f);
        if (time >= times[n - 1]) return (n - 1, 0f);
        int k = KeyBefore(time);
        return (k, Progress(k, time));
    }

    /// <summary>One channel's value at a place found by <see cref="Locate"/>.</summary>
    protected float ValueAt((int Key, float Progress) at, int channel)
    {
        float a = values[at.Key * Channels + channel];
        if (at.Progress == 0f) return a;
        float b = values[(at.Key + 1) * Channels + channel];
        return a + (b - a) * at.Progress;
    }

    /// <summary>The last key whose time is at or before <paramref name="time"/> (which lies inside the keys).</summary>
    protected int KeyBefore(float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>0 to 1: how far the value has moved from key <paramref name="k"/> towards the next at that time.</summary>
    private float Progress(int k, float time)
    {
        float t0 = times[k], t1 = times[k + 1];
        if (t1 <= t0) return 1f;
        float x = (time - t0) / (t1 - t0);
        return curves[k] switch
        {
            CurveType.Stepped => 0f,
            CurveType.Bezier => Bezier(x, bezier[k * 4], bezier[k * 4 + 1], bezier[k * 4 + 2], bezier[k * 4 + 3]),
            _ => x,
        };
    }

    /// <summary>
    /// y on the curve where its x equals <paramref name="x"/>. With both control x values in 0..1 the curve's x
    /// rises monotonically, so bisection finds the one parameter; 24 halvings are below float resolution.
    /// </summary>
    public static float Bezier(float x, float cx1, float cy1, float cx2, float cy2)
    {
        float lo = 0f, hi = 1f, s = x;
        for (int i = 0; i < 24; i++)
        {
            float bx = Cubic(s, cx1, cx2);
            if (MathF.Abs(bx - x) < 1e-7f) break;
            if (bx < x) lo = s; else hi = s;
            s = (lo + hi) * 0.5f;
        }
        return Cubic(s, cy1, cy2);
    }

    private static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}
