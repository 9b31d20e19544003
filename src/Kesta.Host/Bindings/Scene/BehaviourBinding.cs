/*
 * Lets scripts switch a Behaviour on or off through Enabled, while IsActiveAndEnabled has no
 * setter and can only be read.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class BehaviourBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Behaviour>("Behaviour", c =>
        {
            c.Property("Enabled", o => o.Enabled, (o, v) => o.Enabled = v);
            c.Property("IsActiveAndEnabled", o => o.IsActiveAndEnabled);
        });
    }
}
