using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>
/// Lets its body turn against the connected one (or the world) about one axis through the anchor, like a door on its
/// hinge. The angle can be held between limits and driven by a motor.
/// </summary>
public sealed class HingeJoint : Joint
{
    [Persistent] private Vector3 axis = Vector3.UnitX;
    [Persistent] private bool useLimits;
    [Persistent] private JointLimits limits;
    [Persistent] private bool useMotor;
    [Persistent] private JointMotor motor;

    /// <summary>The hinge's axis in this object's space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A hinge axis is a vector of some length.");
            axis = Vector3.Normalize(value);
            Configured = false;
        }
    }

    public bool UseLimits { get => useLimits; set { useLimits = value; Body?.WakeUp(); } }

    /// <summary>Degrees from the angle at the start; the minimum at most the maximum.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            if (!(value.Min <= value.Max))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A hinge's minimum angle is at most its maximum.");
            limits = value;
            Body?.WakeUp();
        }
    }

    public bool UseMotor { get => useMotor; set { useMotor = value; Body?.WakeUp(); } }

    public JointMotor Motor
    {
        get => motor;
        set
        {
            if (!(value.Force >= 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A motor's force is at least 0.");
            motor = value;
            Body?.WakeUp();
        }
    }

    /// <summary>The hinge's angle in degrees, from where it started, positive turning right-handed about the axis.</summary>
    public float Angle => World is null ? 0f : PhysicsWorld.HingeAngle(this) * (180f / MathF.PI);

    /// <summary>The turning speed about the axis in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            var body = Body;
            if (body is null) return 0f;
            var worldAxis = Vector3.Normalize(Vector3.Transform(axis, body.Rotation));
            var other = ConnectedBody?.AngularVelocity ?? Vector3.Zero;
            return Vector3.Dot(body.AngularVelocity - other, worldAxis) * (180f / MathF.PI);
        }
    }
}
