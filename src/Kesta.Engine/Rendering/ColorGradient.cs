using Kesta.Engine.Scene;

namespace Kesta.Engine.Rendering;

/// <summary>
/// A colour that changes over 0..1: keys of time and colour (alpha included), blended in straight lines, the end
/// colours held beyond the ends. Keys are kept sorted by time.
/// </summary>
[Persistent]
public sealed class ColorGradient
{
    [Persistent] private float[] times = [];
    [Persistent] private Color[] colors = [];

    public ColorGradient() { }

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        foreach (var (t, c) in keys) AddKey(t, c);
    }

    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    public int KeyCount => Math.Min(times.Length, colors.Length);

    public void AddKey(float time, Color color)
    {
        if (!float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "Gradient keys need a finite time.");
        int n = KeyCount, at = n;
        while (at > 0 && times[at - 1] > time) at--;
        var t = new float[n + 1];
        var c = new Color[n + 1];
        Array.Copy(times, t, at); Array.Copy(colors, c, at);
        t[at] = time; c[at] = color;
        Array.Copy(times, at, t, at + 1, n - at); Array.Copy(colors, at, c, at + 1, n - at);
        times = t;
        colors = c;
    }

    /// <summary>The colour at <paramref name="t"/>; white when the gradient has no keys.</summary>
    public Color Evaluate(float t)
    {
        int n = KeyCount;
        if (n == 0) return Color.White;
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < n; i++)
        {
            if (t > times[i]) continue;
            float span = times[i] - times[i - 1];
            return span <= 0f ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
        }
        return colors[n - 1];
    }
}
