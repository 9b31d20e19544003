/*
 * Binds RawImage, letting scripts replace its texture and the UvRect that goes with it, both
 * readable and writable.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class RawImageBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<RawImage>("RawImage", c =>
        {
            c.Property("Texture", i => i.Texture, (i, v) => i.Texture = v);
            c.Property("UvRect", i => i.UvRect, (i, v) => i.UvRect = v);
        });
    }
}
