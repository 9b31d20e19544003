/*
 * Exposes BoxItem to Lua through explicit lambdas: methods forward to the component, while the
 * field accessors read and write its public fields directly, with no checks.
 */
using GamePlay;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>Scripts reach a box as <c>CS.GamePlay.BoxItem</c>: its click relay and its parts.</summary>
public static class BoxItemBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<BoxItem>("GamePlay.BoxItem", c =>
    {
        c.Method(nameof(BoxItem.SetClickFunction), (BoxItem o, Action? clickFunc) => o.SetClickFunction(clickFunc));
        // With the null default a script can raise a click without building event data; the stored
        // callback runs just as for a real pointer.
        c.Method(nameof(BoxItem.OnPointerClick), (BoxItem o, PointerEventData? eventData) => o.OnPointerClick(eventData)).Defaults((object?)null);
        c.Field(nameof(BoxItem.boxSlots), o => o.boxSlots, (o, v) => o.boxSlots = v);
        c.Field(nameof(BoxItem.skeBox), o => o.skeBox, (o, v) => o.skeBox = v);
        c.Field(nameof(BoxItem.skeBoxGai), o => o.skeBoxGai, (o, v) => o.skeBoxGai = v);
        c.Field(nameof(BoxItem.adLock), o => o.adLock, (o, v) => o.adLock = v);
    });
}
