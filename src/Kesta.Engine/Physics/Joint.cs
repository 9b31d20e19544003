using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>
/// Ties its object's rigid body to another body, or to a fixed point of the world when <see cref="ConnectedBody"/> is
/// null. The anchor is a point in this object's space; the connected anchor, in the connected body's space (world
/// space without one), is taken from where the anchor is when the joint first acts unless it was set.
/// </summary>
public abstract class Joint : ScriptBehaviour
{
    [Persistent] private Rigidbody? connectedBody;
    [Persistent] private Vector3 anchor;
    [Persistent] private Vector3 connectedAnchor;
    [Persistent] private bool autoConfigureConnectedAnchor = true;
    [Persistent] private float breakForce = float.PositiveInfinity;

    internal PhysicsWorld? World;
    internal int JointIndex = -1;
    internal bool Configured;
    internal Quaternion RelativeRotationAtStart = Quaternion.Identity;
    internal Vector3 AccumulatedLinear;
    internal Vector3 AccumulatedAngular;
    internal float AccumulatedMotor;
    internal float AccumulatedLimit;
    // The step's solver terms (see PhysicsWorld.Joints).
    internal int SlotA, SlotB;
    internal Vector3 LocalA, LocalB, AxisLocalA, AxisLocalB, RA, RB, AxisWorld, B1, B2;
    internal Matrix4x4 PointMass, AngularMass;
    internal float AxisMass, PerpMass1, PerpMass2;
    internal bool Active;

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Configured = false; } }

    public Vector3 Anchor { get => anchor; set { anchor = value; Configured = false; } }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; autoConfigureConnectedAnchor = false; Configured = false; }
    }

    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Configured = false; } }

    /// <summary>The force (newtons) above which the joint breaks and goes away; infinity for never.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A break force is above 0.");
    }

    /// <summary>The force the joint used in the last step to hold its bodies together (newtons).</summary>
    public Vector3 CurrentForce { get; internal set; }

    /// <summary>True once the joint has broken; it then no longer acts.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>This object's body (the joint acts only when its object has one).</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    /// <summary>The anchor in world space, where this object has it now.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>The connected anchor in world space.</summary>
    public Vector3 WorldConnectedAnchor => connectedBody is { } b ? b.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

    internal void SetConnectedAnchorAuto(Vector3 value) => connectedAnchor = value;

    protected internal override void OnEnabled() => PhysicsWorld.For(Runtime).AddJoint(this);

    protected internal override void OnDisabled() => World?.RemoveJoint(this);
}
