/*
 * Binds TextGraphic so that scripts can change its string and how it is set out: size, alignment,
 * wrapping and line spacing. Each property forwards to the engine's own getter and setter.
 */
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class TextGraphicBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<TextGraphic>("TextGraphic", c =>
        {
            c.Property("Text", t => t.Text, (t, v) => t.Text = v);
            c.Property("FontSize", t => t.FontSize, (t, v) => t.FontSize = v);
            c.Property("Alignment", t => t.Alignment, (t, v) => t.Alignment = v);
            c.Property("Wrap", t => t.Wrap, (t, v) => t.Wrap = v);
            c.Property("LineSpacing", t => t.LineSpacing, (t, v) => t.LineSpacing = v);
        });
    }
}
