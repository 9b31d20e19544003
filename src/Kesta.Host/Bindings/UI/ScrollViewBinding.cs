/*
 * Binds ScrollView to Lua with its content and viewport, the axes it moves on, its motion settings
 * and its current position and speed. The ScrollMovement enum is registered in the same call to
 * name the values of MovementType.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class ScrollViewBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<ScrollView>("ScrollView", c =>
        {
            c.Property("Content", s => s.Content, (s, v) => s.Content = v);
            c.Property("Viewport", s => s.Viewport, (s, v) => s.Viewport = v);
            c.Property("Horizontal", s => s.Horizontal, (s, v) => s.Horizontal = v);
            c.Property("Vertical", s => s.Vertical, (s, v) => s.Vertical = v);
            c.Property("MovementType", s => s.MovementType, (s, v) => s.MovementType = v);
            c.Property("Elasticity", s => s.Elasticity, (s, v) => s.Elasticity = v);
            c.Property("Inertia", s => s.Inertia, (s, v) => s.Inertia = v);
            c.Property("DecelerationRate", s => s.DecelerationRate, (s, v) => s.DecelerationRate = v);
            c.Property("ScrollSensitivity", s => s.ScrollSensitivity, (s, v) => s.ScrollSensitivity = v);
            c.Property("Velocity", s => s.Velocity, (s, v) => s.Velocity = v);
            // Position and Velocity are both writable, so a script can place the content or set it
            // moving.
            c.Property("NormalizedPosition", s => s.NormalizedPosition, (s, v) => s.NormalizedPosition = v);
            // Dragging state and the event object are read-only; listeners are added to
            // ValueChanged rather than assigned to it.
            c.Property("IsDragging", s => s.IsDragging);
            c.Property("ValueChanged", s => s.ValueChanged);
            c.Method("StopMovement", (ScrollView s) => s.StopMovement());
        });
        bindings.Enum<ScrollMovement>("ScrollMovement");
    }
}
