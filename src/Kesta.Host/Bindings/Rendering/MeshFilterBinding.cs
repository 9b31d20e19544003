/*
 * Registers the mesh filter with Lua, so that scripts can read or replace its mesh.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class MeshFilterBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<MeshFilter>("MeshFilter", c => c.Property("Mesh", f => f.Mesh, (f, v) => f.Mesh = v));
    }
}
