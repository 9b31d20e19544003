using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>
/// Layer masks as values. Engine members that take a mask take its number, so scripts pass <c>mask.Value</c>.
/// </summary>
public static class LayerMaskBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<LayerMask>("LayerMask", c =>
        {
            c.Constructor((int value) => new LayerMask(value));
            c.Property("Value", m => m.Value);
            c.StaticProperty("All", () => LayerMask.All);
            c.StaticProperty("None", () => LayerMask.None);
            c.Static("FromLayers", (int[] layers) => LayerMask.FromLayers(layers)).Params<int>();
            c.Method("Contains", (LayerMask m, int layer) => m.Contains(layer));
        });
}
