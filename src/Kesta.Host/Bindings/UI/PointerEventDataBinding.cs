/*
 * Gives scripts a read-only view of PointerEventData: no property has a setter, so a Lua handler
 * can inspect the event but not alter it through this binding.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

/// <summary>The pointer event that handlers receive: where, how far it moved, which pointer, and what it hit.</summary>
public static class PointerEventDataBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<PointerEventData>("PointerEventData", c =>
        {
            // Getters read the engine object at the moment of access, so a script that needs a
            // value later should store the value, not the event.
            c.Property("PointerId", d => d.PointerId);
            c.Property("Position", d => d.Position);
            c.Property("Delta", d => d.Delta);
            c.Property("PressPosition", d => d.PressPosition);
            c.Property("ScrollDelta", d => d.ScrollDelta);
            c.Property("Dragging", d => d.Dragging);
            c.Property("IsPressed", d => d.IsPressed);
            c.Property("ClickCount", d => d.ClickCount);
            c.Property("PointerPress", d => d.PointerPress);
            c.Property("PointerDrag", d => d.PointerDrag);
            c.Property("PointerEnter", d => d.PointerEnter);
        });
}
