/*
 * Gives scripts the ray casts and overlap tests of PhysicsUtils, turning each C# out parameter
 * into a second result.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.UI;

/// <summary>Ray casts return the hit flag, then the hit record; the overlap tests pick sphere or box by argument count.</summary>
public static class PhysicsUtilsBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.StaticClass(typeof(PhysicsUtils), "PhysicsUtils", c =>
        {
            // Tuple items are evaluated left to right, so the cast has filled hitInfo before it is
            // read as the second item.
            c.Static("Raycast", (Ray ray, float maxDistance, int layerMask) =>
                (PhysicsUtils.Raycast(ray, out var hitInfo, maxDistance, layerMask), hitInfo)).Out("hitInfo");
            c.Static("Raycast", (Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
                (PhysicsUtils.Raycast(origin, direction, out var hitInfo, maxDistance, layerMask), hitInfo)).Out("hitInfo");
            c.Static("OverlapSphere", (Vector3 position, float radius, int layerMask) => PhysicsUtils.OverlapSphere(position, radius, layerMask));
            // The fourth argument leads to the box test; halfExtents are half sizes, so (1, 2, 3)
            // tests a box of 2 by 4 by 6.
            c.Static("OverlapSphere", (Vector3 position, Vector3 halfExtents, Quaternion orientation, int layerMask) =>
                PhysicsUtils.OverlapSphere(position, halfExtents, orientation, layerMask));
        });
}
