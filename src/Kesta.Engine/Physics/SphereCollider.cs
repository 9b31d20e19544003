using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Physics;

/// <summary>A sphere in the object's local space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Persistent] private Vector3 center;
    [Persistent] private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var t = PlacedBy;
        var s = Vector3.Abs(t.LossyScale);
        shape = new ColliderShape
        {
            IsSphere = true,
            Center = t.TransformPoint(center),
            Rotation = Quaternion.Identity,
            Radius = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
        };
    }
}
