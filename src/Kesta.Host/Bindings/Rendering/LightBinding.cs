/*
 * Registers the light component with Lua, giving scripts read and write access to its colour and
 * intensity and nothing more.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class LightBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Light>("Light", c =>
        {
            c.Property("Color", o => o.Color, (o, v) => o.Color = v);
            c.Property("Intensity", o => o.Intensity, (o, v) => o.Intensity = v);
        });
    }
}
