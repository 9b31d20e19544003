/*
 * Binds what engine objects share: a name, an id, and static calls for their lifetime.
 */
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class EngineObjectBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<EngineObject>("EngineObject", c =>
        {
            c.Property("Name", o => o.Name, (o, v) => o.Name = v);
            c.Property("InstanceId", o => o.InstanceId);
            c.Property("IsDestroyed", o => o.IsDestroyed);
            // The object is an argument and may be null, so a script can ask about a reference
            // that holds nothing.
            c.Static("IsAlive", (EngineObject? o) => EngineObject.IsAlive(o));
            // Without a delay the call passes 0 seconds.
            c.Static("Destroy", (EngineObject? o, float delay) => EngineObject.Destroy(o, delay)).Defaults(0f);
            c.Static("DestroyNow", (EngineObject? o) => EngineObject.DestroyNow(o));
            c.Static("KeepAcrossLoads", (EngineObject o) => EngineObject.KeepAcrossLoads(o));
        });
    }
}
