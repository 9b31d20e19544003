using System.Numerics;
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>Rays as values; the direction is normalised by the engine, so scripts read it back as a unit vector.</summary>
public static class RayBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<Ray>("Ray", c =>
        {
            c.Constructor((Vector3 origin, Vector3 direction) => new Ray(origin, direction));
            c.Property("Origin", r => r.Origin);
            c.Property("Direction", r => r.Direction);
            c.Method("GetPoint", (Ray r, float distance) => r.GetPoint(distance));
        });
}
