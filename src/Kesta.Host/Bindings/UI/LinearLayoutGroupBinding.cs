/*
 * Binds the spacing and child sizing settings of row and column groups once, on LinearLayoutGroup,
 * then registers the horizontal and vertical classes by name. Width and height have separate
 * control and expand flags.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>Rows and columns; the horizontal and vertical groups add nothing to these members.</summary>
public static class LinearLayoutGroupBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<LinearLayoutGroup>("LinearLayoutGroup", c =>
        {
            c.Property("Spacing", g => g.Spacing, (g, v) => g.Spacing = v);
            c.Property("ControlChildWidth", g => g.ControlChildWidth, (g, v) => g.ControlChildWidth = v);
            c.Property("ControlChildHeight", g => g.ControlChildHeight, (g, v) => g.ControlChildHeight = v);
            c.Property("ChildForceExpandWidth", g => g.ChildForceExpandWidth, (g, v) => g.ChildForceExpandWidth = v);
            c.Property("ChildForceExpandHeight", g => g.ChildForceExpandHeight, (g, v) => g.ChildForceExpandHeight = v);
        });
        // The empty bodies are deliberate: the registration makes the type known to Lua, while its
        // settings are declared on LinearLayoutGroup above. Put a shared member there, not in
        // both.
        bindings.Class<HorizontalLayoutGroup>("HorizontalLayoutGroup", _ => { });
        bindings.Class<VerticalLayoutGroup>("VerticalLayoutGroup", _ => { });
    }
}
