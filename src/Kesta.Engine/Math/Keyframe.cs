using Kesta.Engine.Scene;

namespace Kesta.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes in and out of it.</summary>
[Persistent]
public sealed class Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe()
    {
    }

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
