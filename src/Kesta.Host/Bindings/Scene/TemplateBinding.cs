/*
 * Lets scripts instantiate a template, under a parent if they give one.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Scene;

public static class TemplateBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Template>("Template", c =>
        {
            // The cast makes null a single default value; a bare null could be taken for the whole
            // list of defaults.
            c.Method("Instantiate", (Template t, Transform? parent) => t.Instantiate(parent)).Defaults((Transform?)null);
        });
    }
}
