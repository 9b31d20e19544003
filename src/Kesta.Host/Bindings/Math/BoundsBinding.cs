/*
 * Declares the script class Bounds, built from a centre and size or from two corners, with tests
 * against points and other boxes.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>Axis-aligned boxes as values: assigning a field changes the script's copy only.</summary>
public static class BoundsBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<Bounds>("Bounds", c =>
        {
            c.Constructor((Vector3 center, Vector3 size) => new Bounds(center, size));
            c.Static("FromMinMax", (Vector3 min, Vector3 max) => Bounds.FromMinMax(min, max));
            // Builds a new value with one part replaced and stores it through the reference.
            // Moving a box of size (2, 2, 2) to centre (1, 0, 0) keeps that size.
            c.Field("Center", b => b.Center, (ref Bounds b, Vector3 v) => b = b with { Center = v });
            c.Field("Size", b => b.Size, (ref Bounds b, Vector3 v) => b = b with { Size = v });
            // Extents, Min and Max are read-only; scripts change the box through Center or Size.
            c.Property("Extents", b => b.Extents);
            c.Property("Min", b => b.Min);
            c.Property("Max", b => b.Max);
            c.Method("Contains", (Bounds b, Vector3 p) => b.Contains(p));
            c.Method("Intersects", (Bounds b, Bounds other) => b.Intersects(other));
            c.Method("Encapsulate", (Bounds b, Vector3 p) => b.Encapsulate(p));
        });
}
