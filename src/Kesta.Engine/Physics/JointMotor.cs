namespace Kesta.Engine.Physics;

/// <summary>A hinge's drive: the turning speed it aims for (degrees per second) and the most torque it may use (N·m).</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;

    public JointMotor(float targetVelocity, float force)
    {
        TargetVelocity = targetVelocity;
        Force = force;
    }

    public override readonly string ToString() => FormattableString.Invariant($"JointMotor({TargetVelocity}, {Force})");
}
