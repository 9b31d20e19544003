/*
 * Registers the renderer members with Lua: visibility and the material.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class RendererBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Renderer>("Renderer", c =>
        {
            // SharedMaterial and Material map to separate engine properties, so the two names must
            // not be merged.
            c.Property("SharedMaterial", r => r.SharedMaterial, (r, v) => r.SharedMaterial = v);
            c.Property("Material", r => r.Material, (r, v) => r.Material = v);
            c.Property("Visible", r => r.Visible, (r, v) => r.Visible = v);
        });
    }
}
