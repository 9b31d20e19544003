using GamePlay;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>
/// A box's slot for scripts. The bridge has no reflective path, so the slots a script reaches through
/// <c>BoxItem.boxSlots</c> need this declaration to show their fields.
/// </summary>
public static class BoxSlotBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<BoxSlot>("GamePlay.BoxSlot", c =>
    {
        c.Field(nameof(BoxSlot.renderObj), o => o.renderObj, (o, v) => o.renderObj = v);
        c.Field(nameof(BoxSlot.maoXianRender), o => o.maoXianRender, (o, v) => o.maoXianRender = v);
    });
}
