/*
 * Registers three collider types with Lua in one call to Register. Settings that scripts may
 * change get a getter and a setter, while results the engine works out get a getter alone.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Physics;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Physics;

/// <summary>Colliders for scripts: the base members, and the box's and sphere's own shape.</summary>
public static class ColliderBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Collider>("Collider", c =>
        {
            c.Property(nameof(Collider.IsTrigger), o => o.IsTrigger, (o, v) => o.IsTrigger = v);
            c.Property(nameof(Collider.Bounciness), o => o.Bounciness, (o, v) => o.Bounciness = v);
            c.Property(nameof(Collider.Friction), o => o.Friction, (o, v) => o.Friction = v);
            // Bounds and AttachedRigidbody have no setter here, so a script can query them but not
            // replace them.
            c.Property(nameof(Collider.Bounds), o => o.Bounds);
            c.Property(nameof(Collider.AttachedRigidbody), o => o.AttachedRigidbody);
            c.Method(nameof(Collider.ClosestPoint), (Collider o, Vector3 p) => o.ClosestPoint(p));
            c.Method(nameof(Collider.Raycast), (Collider o, Ray ray, float maxDistance) =>
            {
                // Lua has no out parameters, so the hit is caught in a local and returned beside
                // the flag. Scripts must test the flag first, because the second result is
                // returned on a miss as well.
                bool hit = o.Raycast(ray, out var info, maxDistance);
                // The default fills the trailing maxDistance, so a script that passes just a ray
                // casts without a distance limit.
                return (hit, info);
            }).Defaults(float.PositiveInfinity);
        });
        bindings.Class<BoxCollider>("BoxCollider", c =>
        {
            c.Property(nameof(BoxCollider.Center), o => o.Center, (o, v) => o.Center = v);
            c.Property(nameof(BoxCollider.Size), o => o.Size, (o, v) => o.Size = v);
        });
        bindings.Class<SphereCollider>("SphereCollider", c =>
        {
            c.Property(nameof(SphereCollider.Center), o => o.Center, (o, v) => o.Center = v);
            c.Property(nameof(SphereCollider.Radius), o => o.Radius, (o, v) => o.Radius = v);
        });
    }
}
