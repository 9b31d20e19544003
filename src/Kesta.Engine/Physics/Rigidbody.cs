using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>
/// Makes its object move under the physics world's fixed step: gravity, forces, drag, and collisions between the
/// colliders of its object and the scene's others (a collider on an object without a body stays put). A body that
/// hardly moves for a while falls asleep and costs nothing until something wakes it. A kinematic body is moved only
/// by its transform or <see cref="MovePosition"/>; it pushes others and nothing pushes it.
/// </summary>
/// <remarks>The body's centre of mass is its object's position; its inertia comes from its first box or sphere collider.</remarks>
public sealed class Rigidbody : ScriptBehaviour
{
    [Persistent] private float mass = 1f;
    [Persistent] private float drag;
    [Persistent] private float angularDrag = 0.05f;
    [Persistent] private bool useGravity = true;
    [Persistent] private bool isKinematic;
    [Persistent] private RigidbodyConstraints constraints;
    [Persistent] private float sleepThreshold = 0.005f;

    internal PhysicsWorld? World;
    internal int BodyIndex = -1;
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVelocityValue;
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3 PositionValue;
    internal Quaternion RotationValue = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasWritten;
    internal bool Asleep;
    internal float CalmTime;
    internal Vector3 InverseInertiaLocal;
    internal Matrix4x4 InverseInertiaWorld;
    internal bool HasKinematicTarget;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    internal bool MovedThisStep;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a finite number of kilograms above 0.");
            mass = value;
            WakeUp();
        }
    }

    /// <summary>Linear damping per second: 0 keeps the speed, larger values slow the body down.</summary>
    public float Drag { get => drag; set => drag = NonNegative(value, nameof(Drag)); }

    public float AngularDrag { get => angularDrag; set => angularDrag = NonNegative(value, nameof(AngularDrag)); }

    public bool UseGravity { get => useGravity; set { useGravity = value; WakeUp(); } }

    public bool IsKinematic { get => isKinematic; set { isKinematic = value; WakeUp(); } }

    public RigidbodyConstraints Constraints { get => constraints; set { constraints = value; WakeUp(); } }

    /// <summary>The kinetic energy per unit of mass below which the body may fall asleep.</summary>
    public float SleepThreshold { get => sleepThreshold; set => sleepThreshold = NonNegative(value, nameof(SleepThreshold)); }

    public Vector3 Velocity
    {
        get => LinearVelocity;
        set { LinearVelocity = Finite(value, nameof(Velocity)); WakeUp(); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityValue;
        set { AngularVelocityValue = Finite(value, nameof(AngularVelocity)); WakeUp(); }
    }

    /// <summary>Where the physics world has the body (its object's position between steps).</summary>
    public Vector3 Position
    {
        get => World is null ? Transform.Position : PositionValue;
        set { Transform.Position = value; PositionValue = value; WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => World is null ? Transform.Rotation : RotationValue;
        set { Transform.Rotation = value; RotationValue = value; WakeUp(); }
    }

    public bool IsSleeping() => Asleep;

    /// <summary>Stops the body and lets it sleep until something touches it or a script moves it.</summary>
    public void Sleep()
    {
        Asleep = true;
        LinearVelocity = Vector3.Zero;
        AngularVelocityValue = Vector3.Zero;
    }

    public void WakeUp()
    {
        Asleep = false;
        CalmTime = 0f;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force, nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force; break;
            case ForceMode.Acceleration: ForceAccumulator += force * mass; break;
            case ForceMode.Impulse: LinearVelocity += force / mass; break;
            case ForceMode.VelocityChange: LinearVelocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        WakeUp();
    }

    /// <summary>A torque about the world axes; as with forces, the mode says how it is read (an acceleration ignores inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque, nameof(torque));
        if (isKinematic) return;
        PhysicsWorld.UpdateInertia(this);
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += torque; break;
            case ForceMode.Acceleration: TorqueAccumulator += InertiaTimes(torque); break;
            case ForceMode.Impulse: AngularVelocityValue += Vector3.Transform(torque, InverseInertiaWorld); break;
            case ForceMode.VelocityChange: AngularVelocityValue += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the force, and the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>The world velocity of the body's material at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => LinearVelocity + Vector3.Cross(AngularVelocityValue, worldPoint - Position);

    /// <summary>Moves the body to <paramref name="position"/> at the next step; a kinematic body gets the velocity that takes it there, so it pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        HasKinematicTarget = true;
        KinematicTargetPosition = Finite(position, nameof(position));
        if (!HasKinematicRotation) KinematicTargetRotation = Rotation;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasKinematicTarget) KinematicTargetPosition = Position;
        HasKinematicTarget = true;
        HasKinematicRotation = true;
        KinematicTargetRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    internal bool HasKinematicRotation;

    internal bool IsDynamic => !isKinematic;

    private Vector3 InertiaTimes(Vector3 v)
    {
        var inv = InverseInertiaLocal;
        var local = Vector3.Transform(v, Quaternion.Inverse(Rotation));
        local = new Vector3(inv.X > 0 ? local.X / inv.X : 0f, inv.Y > 0 ? local.Y / inv.Y : 0f, inv.Z > 0 ? local.Z / inv.Z : 0f);
        return Vector3.Transform(local, Rotation);
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(Runtime).AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    private static float NonNegative(float value, string name) =>
        value >= 0f && !float.IsInfinity(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite number of at least 0.");

    private static Vector3 Finite(Vector3 v, string name) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
}
