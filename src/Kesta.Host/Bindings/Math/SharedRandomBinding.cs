using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

public static class SharedRandomBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(SharedRandom), "SharedRandom", c =>
        {
            c.Static("InitState", (int seed) => SharedRandom.InitState(seed));
            c.StaticProperty("Value", () => SharedRandom.Value);
            // Lua numbers do not say whether they are integers, so the two ranges get their own names.
            c.Static("Range", (float min, float max) => SharedRandom.Range(min, max));
            c.Static("RangeInt", (int min, int maxExclusive) => SharedRandom.Range(min, maxExclusive));
        });
    }
}
