using Kesta.Engine.Scene;

namespace Kesta.Engine;

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (each key's out-slope and the next key's in-slope);
/// before the first key and after the last the curve holds their values. Keys are kept in time order.
/// </summary>
[Persistent]
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
            AddKey(k);
    }

    public int Length => Keys.Count;

    public Keyframe this[int index] => Keys[index];

    /// <summary>Inserts <paramref name="key"/> in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        ArgumentNullException.ThrowIfNull(key);
        int i = Keys.Count;
        while (i > 0 && Keys[i - 1].Time > key.Time) i--;
        Keys.Insert(i, key);
        return i;
    }

    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        if (time >= Keys[n - 1].Time) return Keys[n - 1].Value;
        int i = 1;
        while (Keys[i].Time < time) i++;
        var a = Keys[i - 1];
        var b = Keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
