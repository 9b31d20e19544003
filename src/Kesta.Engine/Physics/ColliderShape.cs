using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>A collider's placement in world space, as the queries see it.</summary>
internal struct ColliderShape
{
    public bool IsSphere;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>Half sizes along the box's own axes (boxes only).</summary>
    public Vector3 HalfExtents;
    /// <summary>World radius (spheres only).</summary>
    public float Radius;

    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (IsSphere)
        {
            var r = new Vector3(Radius);
            min = Center - r;
            max = Center + r;
            return;
        }
        // The extent of an oriented box along a world axis is the sum of its half sizes projected on that axis.
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        min = Center - ext;
        max = Center + ext;
    }
}
