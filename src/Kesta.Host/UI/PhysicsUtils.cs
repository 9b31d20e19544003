using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Physics;

/// <summary>3D ray casts and overlap tests with a layer mask, each one call to the engine's physics queries.</summary>
/// <remarks>The four-argument <c>OverlapSphere</c> tests an oriented box; scripts choose it by the number of arguments.</remarks>
public static class PhysicsUtils
{
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask)
        => Physics.Raycast(ray, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask)
        => Physics.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask)
        => Physics.OverlapSphere(position, radius, layerMask);

    /// <summary>Colliders touching or inside the box centred at <paramref name="position"/> with half sizes <paramref name="halfExtents"/> along its own axes.</summary>
    public static Collider[] OverlapSphere(Vector3 position, Vector3 halfExtents, Quaternion orientation, int layerMask)
        => Physics.OverlapBox(position, halfExtents, orientation, layerMask);
}
