using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>The engine'"'"'s plain event (a control'"'"'s submit or click): scripts add Lua functions as listeners.</summary>
public static class EngineEventBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<EngineEvent>("EngineEvent", c =>
        {
            c.Method("AddListener", (EngineEvent e, Action listener) => e.AddListener(listener));
            c.Method("RemoveAllListeners", (EngineEvent e) => e.RemoveAllListeners());
            c.Method("Invoke", (EngineEvent e) => e.Invoke());
            c.Property("ListenerCount", e => e.ListenerCount);
        });
}
