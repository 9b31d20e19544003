/*
 * Lets scripts read and adjust how a Canvas is sorted, which camera it uses and how it scales.
 * Writes go straight to the engine's setters, with no checks made here.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class CanvasBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Canvas>("Canvas", c =>
        {
            c.Property("SortingOrder", o => o.SortingOrder, (o, v) => o.SortingOrder = v);
            c.Property("WorldCamera", o => o.WorldCamera, (o, v) => o.WorldCamera = v);
            c.Property("PlaneDistance", o => o.PlaneDistance, (o, v) => o.PlaneDistance = v);
            c.Property("ReferenceResolution", o => o.ReferenceResolution, (o, v) => o.ReferenceResolution = v);
            c.Property("MatchWidthOrHeight", o => o.MatchWidthOrHeight, (o, v) => o.MatchWidthOrHeight = v);
            // ScaleFactor and RootCanvas have no setter, so scripts can only read them.
            c.Property("ScaleFactor", o => o.ScaleFactor);
            c.Property("RootCanvas", o => o.RootCanvas);
        });
    }
}
