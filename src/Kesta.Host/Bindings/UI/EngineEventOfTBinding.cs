using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>
/// The engine's one-value events (a toggle's state, a slider's value, a field's text, a scroll view's position):
/// each instantiation is bound under its own name, and a listener is a Lua function of that one value.
/// </summary>
public static class EngineEventOfTBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Vector2 is a value type, so the generic adapter cannot make this callback; it gets a direct one.
        LuaDelegates.Register<Action<Vector2>>(f => v => f.Call(v));
        Bind<bool>(bindings, "EngineEventBool");
        Bind<float>(bindings, "EngineEventFloat");
        Bind<string>(bindings, "EngineEventString");
        Bind<Vector2>(bindings, "EngineEventVector2");
    }

    private static void Bind<T>(LuaBindings bindings, string name) =>
        bindings.Class<EngineEvent<T>>(name, c =>
        {
            c.Method("AddListener", (EngineEvent<T> e, Action<T> listener) => e.AddListener(listener));
            c.Method("RemoveAllListeners", (EngineEvent<T> e) => e.RemoveAllListeners());
            c.Method("Invoke", (EngineEvent<T> e, T value) => e.Invoke(value));
            c.Property("ListenerCount", e => e.ListenerCount);
        });
}
