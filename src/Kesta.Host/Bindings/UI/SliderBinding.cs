/*
 * Binds Slider to Lua with its range, value, direction, the rectangles for its fill and handle,
 * and its change event. SliderDirection is registered with it to name the values of Direction.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.UI;

public static class SliderBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<Slider>("Slider", c =>
        {
            c.Property("MinValue", s => s.MinValue, (s, v) => s.MinValue = v);
            c.Property("MaxValue", s => s.MaxValue, (s, v) => s.MaxValue = v);
            c.Property("Value", s => s.Value, (s, v) => s.Value = v);
            c.Property("NormalizedValue", s => s.NormalizedValue, (s, v) => s.NormalizedValue = v);
            c.Property("WholeNumbers", s => s.WholeNumbers, (s, v) => s.WholeNumbers = v);
            c.Property("Direction", s => s.Direction, (s, v) => s.Direction = v);
            c.Property("FillRect", s => s.FillRect, (s, v) => s.FillRect = v);
            c.Property("HandleRect", s => s.HandleRect, (s, v) => s.HandleRect = v);
            c.Property("Interactable", s => s.Interactable, (s, v) => s.Interactable = v);
            c.Property("ValueChanged", s => s.ValueChanged);
            // Passes both ends in one call. Going from 0..1 to 5..10 by separate properties would
            // ask for a minimum of 5 while the maximum is still 1.
            c.Method("SetRange", (Slider s, float min, float max) => s.SetRange(min, max));
            // Lets a script update the slider without the notification that the Value setter
            // cannot opt out of.
            c.Method("SetValueWithoutNotify", (Slider s, float v) => s.SetValueWithoutNotify(v));
        });
        bindings.Enum<SliderDirection>("SliderDirection");
    }
}
