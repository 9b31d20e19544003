/*
 * Lets scripts convert a screen point to a rectangle's local space.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class LayoutRectUtilityBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(LayoutRectUtility), "LayoutRectUtility", c =>
        {
            c.Static("ScreenPointToLocalPointInRectangle", (Kesta.Engine.Scene.LayoutRect rect, Vector2 screenPoint, Camera? camera) =>
            {
                // Lua has no out parameters, so the point is returned beside the flag; it is
                // passed on even when the flag is false.
                bool inside = LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local);
                return (inside, local);
            });
        });
    }
}
