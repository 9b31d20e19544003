using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

/// <summary>
/// The world corners of a layout rectangle, for scripts that place effects or hit areas over UI. Declared on
/// its own so the rest of the layout rectangle's members stay with the scene graph's declaration.
/// </summary>
public static class LayoutRectCornersBinding
{
    public static void Register(LuaBindings bindings) =>
        // A new array each call: scripts keep the corners they were given.
        bindings.Class<LayoutRect>("LayoutRect", c => c.Method("GetWorldCorners", (LayoutRect r) => r.GetWorldCorners()));
}
