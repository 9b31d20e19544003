using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>
/// The current event system and what the pointer is over, so a script can ignore a world tap that landed on UI.
/// The answers are as of the last processed frame, as the event system sees the pointer.
/// </summary>
public static class EventSystemBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<EventSystem>("EventSystem", c =>
        {
            c.StaticProperty("Current", () => EventSystem.Current);
            c.Property("IsPointerOverUI", e => e.IsPointerOverUI);
            c.Property("PointerOverObject", e => e.PointerOverObject);
            c.Property("PointerPosition", e => e.Pointer.Position);
            c.Property("IsPointerPressed", e => e.Pointer.IsPressed);
            c.Property("DragThreshold", e => e.DragThreshold, (e, v) => e.DragThreshold = v);
            c.Property("CurrentSelected", e => e.CurrentSelected);
            c.Method("SetSelected", (EventSystem e, SceneObject? target) => e.SetSelected(target));
        });
}
