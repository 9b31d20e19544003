using GamePlay;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Gameplay;

/// <summary>
/// A locked box for scripts. The bridge has no reflective path, so without this declaration a script could not
/// set the click callback or the index at all.
/// </summary>
public static class LockBoxItemBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<LockBoxItem>("GamePlay.LockBoxItem", c =>
    {
        c.Method(nameof(LockBoxItem.SetClickFunction), (LockBoxItem o, Action<int>? clickFunc) => o.SetClickFunction(clickFunc));
        c.Method(nameof(LockBoxItem.OnPointerClick), (LockBoxItem o, PointerEventData? eventData) => o.OnPointerClick(eventData)).Defaults((object?)null);
        c.Property(nameof(LockBoxItem.BoxIndex), o => o.BoxIndex, (o, v) => o.BoxIndex = v);
    });
}
