/*
 * Lets scripts enable, press and listen to a Button.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class ButtonBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Button>("Button", c =>
        {
            c.Property("Interactable", b => b.Interactable, (b, v) => b.Interactable = v);
            // The += keeps listeners already attached; OnClick below instead hands out the event
            // object, with no setter to replace it.
            c.Method("AddClickListener", (Button b, Action listener) => b.Clicked += listener);
            c.Method("Press", (Button b) => b.Press());
            c.Property("OnClick", b => b.OnClick);
        });
    }
}
