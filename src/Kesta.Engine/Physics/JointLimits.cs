namespace Kesta.Engine.Physics;

/// <summary>The range of a hinge's angle, in degrees from where it started.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;

    public JointLimits(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public override readonly string ToString() => FormattableString.Invariant($"JointLimits({Min}, {Max})");
}
