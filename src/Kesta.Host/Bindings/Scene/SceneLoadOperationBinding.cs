/*
 * Lets scripts poll a scene load; both values are read from the operation at each access and
 * cannot be set from a script.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class SceneLoadOperationBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<SceneLoadOperation>("SceneLoadOperation", c =>
        {
            c.Property("IsDone", o => o.IsDone);
            c.Property("Progress", o => o.Progress);
        });
    }
}
