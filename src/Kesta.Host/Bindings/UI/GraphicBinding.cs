/*
 * Binds the Graphic members for colour, material and raycasting, which scripts may change.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class GraphicBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Graphic>("Graphic", c =>
        {
            c.Property("Color", g => g.Color, (g, v) => g.Color = v);
            c.Property("Material", g => g.Material, (g, v) => g.Material = v);
            c.Property("RaycastTarget", g => g.RaycastTarget, (g, v) => g.RaycastTarget = v);
            // The layout rectangle and canvas are getters only; a script can reach those objects
            // but cannot assign others in their place.
            c.Property("LayoutRect", g => g.LayoutRect);
            c.Property("Canvas", g => g.Canvas);
        });
    }
}
