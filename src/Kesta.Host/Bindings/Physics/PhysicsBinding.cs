/*
 * Registers the engine's global physics functions and gravity with Lua as a static class. The
 * alias is needed because this namespace also ends in Physics.
 */
using Kesta.Engine;
using System.Numerics;
using Kesta.Lua.Binding;
using EnginePhysics = Kesta.Engine.Physics.Physics;

namespace Kesta.Host.Bindings.Physics;

/// <summary>Ray casts for scripts: whether something was hit, and the hit as a second result.</summary>
public static class PhysicsBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.StaticClass(typeof(EnginePhysics), "Physics", c =>
        {
            c.Static("Raycast", (Ray ray, float maxDistance, int layerMask) =>
            {
                // The out value becomes the second result, and it is returned on a miss too, so
                // scripts check the flag first.
                bool hit = EnginePhysics.Raycast(ray, out var info, maxDistance, layerMask);
                // The defaults fill maxDistance and layerMask in that order; -1 has all 32 bits
                // set, so no layer is left out.
                return (hit, info);
            }).Defaults(float.PositiveInfinity, -1);
            c.Static("SyncTransforms", () => EnginePhysics.SyncTransforms());
            // World is looked up at each access rather than captured at registration.
            c.StaticProperty("Gravity", () => EnginePhysics.World.Gravity, v => EnginePhysics.World.Gravity = v);
        });
}
