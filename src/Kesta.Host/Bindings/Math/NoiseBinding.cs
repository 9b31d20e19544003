/*
 * Exposes the engine's noise to Lua as a static class whose one function, Perlin, hands both
 * coordinates on and returns the result.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

public static class NoiseBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(Noise), "Noise", c => c.Static("Perlin", (float x, float y) => Noise.Perlin(x, y)));
    }
}
