using System.Numerics;

namespace Kesta.Engine.Physics;

/// <summary>An axis-aligned box by its corners; a proxy's two corners share one cache line more often than not.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;
}
