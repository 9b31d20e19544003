using System.Numerics;
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>Rays in the plane as values; the direction reads back as a unit vector.</summary>
public static class Ray2DBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<Ray2D>("Ray2D", c =>
        {
            c.Constructor((Vector2 origin, Vector2 direction) => new Ray2D(origin, direction));
            c.Property(nameof(Ray2D.Origin), r => r.Origin);
            c.Property(nameof(Ray2D.Direction), r => r.Direction);
            c.Method(nameof(Ray2D.GetPoint), (Ray2D r, float distance) => r.GetPoint(distance));
        });
}
