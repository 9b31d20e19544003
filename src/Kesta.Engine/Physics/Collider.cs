using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>
/// A shape that the physics queries see, placed by its object's transform and filtered by its object's layer.
/// It takes part while it is enabled on an active object.
/// </summary>
public abstract class Collider : ScriptBehaviour, IPlacementListener
{
    [Persistent] private bool isTrigger;
    [Persistent] private float bounciness;
    [Persistent] private float friction = 0.6f;

    internal int ProxyIndex = -1;
    // The tree leaf over this collider's proxy, kept here so that a move reaches it without another cache miss.
    internal int TreeLeaf;
    internal int Order;
    internal PhysicsWorld? World;
    internal bool MoveQueued;
    // The placement the world's queries see, as of the last time it re-read this collider. Kept in the collider,
    // which a move and a query touch anyway, rather than in an array of the world's: one cache line fewer each.
    internal ColliderShape Shape;
    // The box the tree has room for this collider in (at least its bounds), and the share of its size that room
    // was last given: beside the shape, so that re-reading a move that stays inside costs no other cache line.
    internal Aabb Room;
    internal float RoomShare;

    /// <summary>Triggers are reported only when the query (or the global setting) asks for them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>How much of the speed of an impact comes back (0: none, 1: all); of two colliders that meet, the larger counts.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness is from 0 to 1.");
    }

    /// <summary>The friction coefficient against sliding; two colliders that meet use the mean of theirs.</summary>
    public float Friction
    {
        get => friction;
        set => friction = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is a finite number of at least 0.");
    }

    /// <summary>The rigid body that moves this collider: one on its object or above it; null for a collider that stays put.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    internal Rigidbody? Body;

    /// <summary>World-space bounds at the current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var s);
            s.GetBounds(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    internal int LayerForQueries => SceneObject.Layer;

    // The transform that places this collider, kept so that re-reading a move does not go through its object (a
    // cache line more). A plain transform swapped for a layout rectangle is left destroyed, and is looked up again.
    private Transform? placedBy;

    internal Transform PlacedBy
    {
        get
        {
            var t = placedBy;
            if (t is null || t.IsDestroyed) placedBy = t = Transform;
            return t;
        }
    }

    internal abstract void ComputeShape(out ColliderShape shape);

    /// <summary>Changes of the collider's own shape take effect at the next query.</summary>
    protected void ShapeChanged() => World?.MarkMoved(this);

    void IPlacementListener.PlacementChanged() => World?.MarkMoved(this);

    protected internal override void OnEnabled() => PhysicsWorld.For(Runtime).Add(this);

    protected internal override void OnDisabled() => World?.Remove(this);

    /// <summary>This collider alone against a ray, from its current placement; ignores layer, trigger flag and enabled state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero) return false;
        ComputeShape(out var s);
        bool got = s.IsSphere
            ? ShapeMath.RaySphere(ray, s.Center, s.Radius, maxDistance, out float d, out Vector3 n)
            : ShapeMath.RayBox(ray, s, maxDistance, out d, out n);
        if (!got) return false;
        hit = new RaycastHit { Point = ray.GetPoint(d), Normal = n, Distance = d, Collider = this };
        return true;
    }

    /// <summary>The nearest point on the collider's surface or inside it to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ComputeShape(out var s);
        if (!s.IsSphere) return ShapeMath.ClosestPointOnBox(s, position);
        var d = position - s.Center;
        float len = d.Length();
        return len <= s.Radius ? position : s.Center + d * (s.Radius / len);
    }
}
