/*
 * Declares the script class Color: a constructor, the four channels as fields, some named colours,
 * and helpers to blend two colours or change the alpha.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

public static class ColorBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Color>("Color", c =>
        {
            // Alpha is the last parameter and defaults to 1, so Color(1, 0, 0) has alpha 1.
            c.Constructor((float r, float g, float b, float a) => new Color(r, g, b, a)).Defaults(1f);
            // Replaces one channel in a new value and writes it back through ref, so the other
            // three stay as they were and the script's own colour is the one that changes.
            c.Field("R", v => v.R, (ref Color v, float x) => v = v with { R = x });
            c.Field("G", v => v.G, (ref Color v, float x) => v = v with { G = x });
            c.Field("B", v => v.B, (ref Color v, float x) => v = v with { B = x });
            c.Field("A", v => v.A, (ref Color v, float x) => v = v with { A = x });
            c.StaticProperty("White", () => Color.White);
            c.StaticProperty("Black", () => Color.Black);
            c.StaticProperty("Clear", () => Color.Clear);
            c.StaticProperty("Red", () => Color.Red);
            c.StaticProperty("Green", () => Color.Green);
            c.StaticProperty("Blue", () => Color.Blue);
            c.Static("Lerp", (Color a, Color b, float t) => Color.Lerp(a, b, t));
            c.Method("WithAlpha", (Color v, float a) => v.WithAlpha(a));
        });
    }
}
