/*
 * Exposes a layer's index and item list to Lua through plain get and set lambdas.
 */
using GamePlay;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach a layer as <c>CS.GamePlay.LayerGroup</c>.</summary>
public static class LayerGroupBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<LayerGroup>("GamePlay.LayerGroup", c =>
    {
        c.Field(nameof(LayerGroup.Index), o => o.Index, (o, v) => o.Index = v);
        // Swapping the list leaves the parent of the items in it unchanged.
        c.Field(nameof(LayerGroup.gameItems), o => o.gameItems, (o, v) => o.gameItems = v);
    });
}
