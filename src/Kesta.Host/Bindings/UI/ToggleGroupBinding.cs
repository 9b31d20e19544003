/*
 * Registers the engine's ToggleGroup with the Lua bindings under the name "ToggleGroup", leaving
 * the selection rules to the engine class.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class ToggleGroupBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<ToggleGroup>("ToggleGroup", c =>
        {
            c.Property("AllowSwitchOff", g => g.AllowSwitchOff, (g, v) => g.AllowSwitchOff = v);
            c.Method("AnyTogglesOn", (ToggleGroup g) => g.AnyTogglesOn());
            // Bound as a method, not a property, so each script call asks the group again.
            c.Method("ActiveToggle", (ToggleGroup g) => g.ActiveToggle());
            c.Method("SetAllTogglesOff", (ToggleGroup g) => g.SetAllTogglesOff());
        });
}
