/*
 * Registers the engine's Toggle with the Lua bindings under the name "Toggle"; each lambda
 * forwards straight to the instance, so no state is kept here.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class ToggleBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<Toggle>("Toggle", c =>
        {
            c.Property("IsOn", t => t.IsOn, (t, v) => t.IsOn = v);
            c.Property("Interactable", t => t.Interactable, (t, v) => t.Interactable = v);
            c.Property("Graphic", t => t.Graphic, (t, v) => t.Graphic = v);
            c.Property("Group", t => t.Group, (t, v) => t.Group = v);
            // Only a getter is passed, unlike the properties above, so this binding lets scripts
            // read the member but not replace it.
            c.Property("ValueChanged", t => t.ValueChanged);
            c.Method("SetIsOnWithoutNotify", (Toggle t, bool on) => t.SetIsOnWithoutNotify(on));
        });
}
