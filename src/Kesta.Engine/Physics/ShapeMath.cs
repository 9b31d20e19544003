using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>Exact tests between rays, spheres and oriented boxes.</summary>
internal static class ShapeMath
{
    /// <summary>Slab test of a ray against an axis-aligned box; tMin is the entry distance.</summary>
    public static bool RayAabb(in Vector3 origin, in Vector3 invDir, in Vector3 min, in Vector3 max, float maxDistance, out float tMin)
    {
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        // The plain instructions: a query walks many boxes, and the IEEE forms' extra care for NaN and signed zeros
        // cost about as much as the test itself. Only a ray lying exactly in a slab's plane makes a NaN (0 * inf);
        // it then misses or enters as the operands fall, as it did before: at stake is a touch along that plane.
        var lo = Vector3.MinNative(t1, t2);
        var hi = Vector3.MaxNative(t1, t2);
        tMin = Larger(Larger(lo.X, lo.Y), Larger(lo.Z, 0f));
        float tMax = Smaller(Smaller(hi.X, hi.Y), Smaller(hi.Z, maxDistance));
        return tMin <= tMax;
    }

    private static float Larger(float a, float b) => a > b ? a : b;

    private static float Smaller(float a, float b) => a < b ? a : b;

    /// <summary>
    /// A ray against an oriented box. A ray that starts inside the box does not hit it, as a click from inside
    /// an object must reach what lies beyond.
    /// </summary>
    public static bool RayBox(in Ray ray, in ColliderShape box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Turning the ray into the box's own frame reduces the problem to slabs from -h to +h per
        // axis. Rotation keeps lengths, so distances found there hold in world space.
        var inv = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(ray.Origin - box.Center, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        var h = box.HalfExtents;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            // A nearly parallel ray never crosses this pair of planes, so it either lies between
            // them throughout or misses. This also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv1 = 1f / di;
            float ta = (-hi - oi) * inv1, tb = (hi - oi) * inv1;
            if (ta > tb) (ta, tb) = (tb, ta);
            // The ray is inside only after entering all slabs, so the latest entry gives the hit
            // distance and its axis the face that was struck.
            if (ta > tEnter) { tEnter = ta; axis = i; }
            if (tb < tExit) tExit = tb;
            if (tEnter > tExit) return false;
        }
        // A negative entry means the origin is inside the box or the box lies behind it.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        var n = Vector3.Zero;
        // The normal faces against the ray: travelling towards +X it strikes the -X face, giving
        // -1.
        n[axis] = d[axis] > 0f ? -1f : 1f;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    public static bool RaySphere(in Ray ray, in Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = ray.Origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, ray.Direction);
        if (b > 0f) return false; // pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        // Takes the nearer root, assuming a unit direction. From (0, 0, -5) along +Z at a unit
        // sphere on the origin: c = 24, b = -5, disc = 1, so t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(t, 0f);
        normal = Vector3.Normalize(ray.Origin + ray.Direction * distance - center);
        return true;
    }

    /// <summary>
    /// A point inside the box survives the clamp and comes back as itself up to rounding, so a
    /// sphere centred inside is at distance zero and overlaps.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in ColliderShape box, in Vector3 point)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(point - box.Center, inv);
        local = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(local, box.Rotation);
    }

    public static bool SphereOverlaps(in Vector3 center, float radius, in ColliderShape shape)
    {
        if (shape.IsSphere)
        {
            float r = radius + shape.Radius;
            return Vector3.DistanceSquared(center, shape.Center) <= r * r;
        }
        var p = ClosestPointOnBox(shape, center);
        return Vector3.DistanceSquared(center, p) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var t = b.Center - a.Center;
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                // For nearly parallel edges the cross product is almost zero and rounding could
                // fake a gap; the small margin tips such cases towards overlap.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var tl = new Vector3(Vector3.Dot(t, ax[0]), Vector3.Dot(t, ax[1]), Vector3.Dot(t, ax[2]));
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        for (int i = 0; i < 3; i++)
        {
            // On each axis, boxes are apart when the projected centre distance exceeds the sum of
            // the projected half sizes: with aligned half sizes of 0.5 and centres 2 apart, 2 >
            // about 1.
            float ra = ha[i];
            float rb = hb.X * absR[i * 3] + hb.Y * absR[i * 3 + 1] + hb.Z * absR[i * 3 + 2];
            if (MathF.Abs(tl[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * absR[j] + ha.Y * absR[3 + j] + ha.Z * absR[6 + j];
            float rb = hb[j];
            float tp = tl.X * r[j] + tl.Y * r[3 + j] + tl.Z * r[6 + j];
            if (MathF.Abs(tp) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The nine remaining axes are cross products of one edge from each box; i1, i2, j1 and
            // j2 are the other two axes in cyclic order.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                float rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                float tp = tl[i2] * r[i1 * 3 + j] - tl[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tp) > ra + rb) return false;
            }
        }
        return true;
    }

    private static void Axes(in Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }
}
