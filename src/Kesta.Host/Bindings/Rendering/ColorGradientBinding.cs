/*
 * Registers colour gradients with Lua. A script either starts with an empty constructor and adds
 * keys, or gets a two-colour gradient from Between, then evaluates it at a time.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Rendering;

public static class ColorGradientBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<ColorGradient>("ColorGradient", c =>
        {
            c.Constructor(() => new ColorGradient());
            c.Static("Between", (Color start, Color end) => ColorGradient.Between(start, end));
            // Time comes before the colour; KeyCount below lets a script read the number of keys.
            c.Method("AddKey", (ColorGradient g, float time, Color color) => g.AddKey(time, color));
            c.Method("Evaluate", (ColorGradient g, float time) => g.Evaluate(time));
            c.Property("KeyCount", g => g.KeyCount);
        });
}
