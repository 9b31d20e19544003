/*
 * Gives scripts the pointer's position and pressed state, fetching PointerInput.Current at each
 * read so the answer comes from the pointer object current at that moment.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Input;

public static class PointerInputBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(PointerInput), "PointerInput", c =>
        {
            c.StaticProperty("Position", () => PointerInput.Current.Position);
            c.StaticProperty("IsPressed", () => PointerInput.Current.IsPressed);
        });
    }
}
