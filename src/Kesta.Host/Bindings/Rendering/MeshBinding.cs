/*
 * Registers meshes with Lua; scripts obtain one by name through GetPrimitive, as no constructor is
 * registered.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class MeshBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Mesh>("Mesh", c => c.Static("GetPrimitive", (string name) => Mesh.GetPrimitive(name)));
    }
}
