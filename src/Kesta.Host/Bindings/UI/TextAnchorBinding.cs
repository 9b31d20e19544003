/*
 * Publishes the engine's TextAnchor enum to Lua scripts under its own name.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class TextAnchorBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Enum<TextAnchor>("TextAnchor");
    }
}
