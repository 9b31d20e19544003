/*
 * Exposes the slot's two fields to scripts through getter and setter lambdas; assigning
 * rendererList replaces the slot's list reference instead of adding to it.
 */
using GamePlay;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach a slot as <c>CS.GamePlay.SlotItem</c>.</summary>
public static class SlotItemBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<SlotItem>("GamePlay.SlotItem", c =>
    {
        c.Field(nameof(SlotItem.renderObj), o => o.renderObj, (o, v) => o.renderObj = v);
        c.Field(nameof(SlotItem.rendererList), o => o.rendererList, (o, v) => o.rendererList = v);
    });
}
