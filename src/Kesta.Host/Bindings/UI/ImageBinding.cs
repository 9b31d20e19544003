/*
 * Binds Image so that scripts can swap its sprite, choose how it is drawn and control a partial
 * fill. Each property is readable and writable, and values pass unchecked from here to the engine,
 * including FillAmount.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class ImageBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Image>("Image", c =>
        {
            c.Property("Sprite", i => i.Sprite, (i, v) => i.Sprite = v);
            c.Property("FillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
            c.Property("FillOrigin", i => i.FillOrigin, (i, v) => i.FillOrigin = v);
            c.Property("FillClockwise", i => i.FillClockwise, (i, v) => i.FillClockwise = v);
            c.Property("Type", i => i.Type, (i, v) => i.Type = v);
            c.Property("FillMethod", i => i.FillMethod, (i, v) => i.FillMethod = v);
        });
    }
}
