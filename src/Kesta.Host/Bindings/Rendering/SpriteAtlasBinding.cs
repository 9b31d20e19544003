/*
 * Registers sprite atlases with Lua, with GetSprite as the way to fetch a sprite by name.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class SpriteAtlasBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<SpriteAtlas>("SpriteAtlas", c => c.Method("GetSprite", (SpriteAtlas a, string name) => a.GetSprite(name)));
    }
}
