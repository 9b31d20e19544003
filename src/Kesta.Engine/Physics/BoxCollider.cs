using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>A box in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [Persistent] private Vector3 center;
    [Persistent] private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var t = PlacedBy;
        var scale = t.LossyScale;
        shape = new ColliderShape
        {
            IsSphere = false,
            Center = t.TransformPoint(center),
            Rotation = t.Rotation,
            HalfExtents = Vector3.Abs(size * scale) * 0.5f,
        };
    }
}
