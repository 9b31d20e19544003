/*
 * Registers the trail renderer with Lua. Scripts tune its lifetime, spacing, width, colour and
 * emission through properties, and can read the trail's points but not place them, since no
 * SetPosition is registered.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class TrailRendererBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<TrailRenderer>("TrailRenderer", c =>
        {
            c.Property("Time", t => t.Time, (t, v) => t.Time = v);
            c.Property("MinVertexDistance", t => t.MinVertexDistance, (t, v) => t.MinVertexDistance = v);
            c.Property("WidthMultiplier", t => t.WidthMultiplier, (t, v) => t.WidthMultiplier = v);
            // Takes a curve object, separate from the plain number in WidthMultiplier.
            c.Property("WidthCurve", t => t.WidthCurve, (t, v) => t.WidthCurve = v);
            c.Property("ColorGradient", t => t.ColorGradient, (t, v) => t.ColorGradient = v);
            c.Property("Emitting", t => t.Emitting, (t, v) => t.Emitting = v);
            c.Property("SortingOrder", t => t.SortingOrder, (t, v) => t.SortingOrder = v);
            // Registered without a setter; scripts use it as the bound when they loop over
            // GetPosition.
            c.Property("PositionCount", t => t.PositionCount);
            c.Method("GetPosition", (TrailRenderer t, int index) => t.GetPosition(index));
            // A separate call from turning Emitting off, which assigns just that flag.
            c.Method("Clear", (TrailRenderer t) => t.Clear());
        });
}
