/*
 * Registers the engine's ray cast result with Lua, so that scripts can read and rewrite the hit
 * data.
 */
using Kesta.Engine.Physics;
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>What a ray cast hit, as a value the script owns.</summary>
public static class RaycastHitBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<RaycastHit>("RaycastHit", c =>
        {
            // The setter takes the hit by ref so that the write lands in the stored value; a
            // by-value parameter would change a copy and lose it.
            c.Field("Point", h => h.Point, (ref RaycastHit h, Vector3 v) => h.Point = v);
            c.Field("Normal", h => h.Normal, (ref RaycastHit h, Vector3 v) => h.Normal = v);
            c.Field("Distance", h => h.Distance, (ref RaycastHit h, float v) => h.Distance = v);
            c.Field("Collider", h => h.Collider, (ref RaycastHit h, Component? v) => h.Collider = v);
            // Registered without a setter, so scripts can read this but not assign it.
            c.Property("SceneObject", h => h.SceneObject);
            c.Property("Transform", h => h.Transform);
        });
}
