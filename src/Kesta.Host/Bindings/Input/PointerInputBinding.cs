using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Input;

/// <summary>
/// The pointer for scripts: where the mouse is and whether it is held, and this frame's events in the order they
/// came (<c>for i = 0, CS.PointerInput.EventCount - 1 do local e = CS.PointerInput.GetEvent(i) ... end</c>, each a
/// copy with its pointer id, kind and position), so a click quicker than a frame is still a press and a release.
/// </summary>
public static class PointerInputBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Enum<PointerEventKind>("PointerEventKind");
        bindings.StaticClass(typeof(PointerInput), "PointerInput", c =>
        {
            c.StaticProperty("Position", () => PointerInput.Current.Position);
            c.StaticProperty("IsPressed", () => PointerInput.Current.IsPressed);
            c.StaticProperty("EventCount", () => PointerInput.Current.Events.Count);
            c.Static("GetEvent", (int index) =>
            {
                var events = PointerInput.Current.Events;
                if ((uint)index >= (uint)events.Count)
                    throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {events.Count} pointer events this frame.");
                return events[index];
            });
        });
        bindings.Class<PointerEvent>("PointerEvent", c =>
        {
            c.Property(nameof(PointerEvent.Pointer), e => e.Pointer);
            c.Property(nameof(PointerEvent.Kind), e => e.Kind);
            c.Property(nameof(PointerEvent.Position), e => e.Position);
        });
    }
}
