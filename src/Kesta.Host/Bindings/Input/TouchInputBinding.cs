/*
 * Declares touch input for scripts: the static class Input, its Touch value and the two enums a
 * touch carries. Each read goes to TouchInput.Current at the time of the call. A script asks for
 * TouchCount, then fetches each touch by an index from 0 to one less than the count.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Input;

/// <summary>
/// Touches for scripts: <c>for i = 0, CS.Input.TouchCount - 1 do local t = CS.Input.GetTouch(i) ... end</c>, each a
/// copy with its finger id, position, delta, phase, tap count and type; the mouse is touch 0.
/// </summary>
public static class TouchInputBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Bound for the Phase and Type fields of Touch, so scripts can compare them with named
        // values.
        bindings.Enum<TouchPhase>("TouchPhase");
        bindings.Enum<TouchType>("TouchType");
        // The script name is Input, not the type's own name TouchInput, so scripts depend on this
        // string.
        bindings.StaticClass(typeof(TouchInput), "Input", c =>
        {
            c.StaticProperty("TouchCount", () => TouchInput.Current.TouchCount);
            c.StaticProperty("TouchSupported", () => TouchInput.Current.TouchSupported);
            c.StaticProperty("MousePosition", () => TouchInput.Current.MousePosition);
            c.Static("GetTouch", (int index) => TouchInput.Current.GetTouch(index));
            c.Static("GetMouseButton", (int button) => TouchInput.Current.GetMouseButton(button));
            c.Static("GetMouseButtonDown", (int button) => TouchInput.Current.GetMouseButtonDown(button));
            c.Static("GetMouseButtonUp", (int button) => TouchInput.Current.GetMouseButtonUp(button));
        });
        bindings.Class<Touch>("Touch", c =>
        {
            // Touch is a value, so the setter takes it by reference; without ref the assignment
            // would change a temporary copy and be lost. What a script writes stays in its own
            // copy and does not reach TouchInput.
            c.Field(nameof(Touch.FingerId), t => t.FingerId, (ref Touch t, int v) => t.FingerId = v);
            c.Field(nameof(Touch.Position), t => t.Position, (ref Touch t, Vector2 v) => t.Position = v);
            c.Field(nameof(Touch.DeltaPosition), t => t.DeltaPosition, (ref Touch t, Vector2 v) => t.DeltaPosition = v);
            c.Field(nameof(Touch.DeltaTime), t => t.DeltaTime, (ref Touch t, float v) => t.DeltaTime = v);
            c.Field(nameof(Touch.TapCount), t => t.TapCount, (ref Touch t, int v) => t.TapCount = v);
            c.Field(nameof(Touch.Phase), t => t.Phase, (ref Touch t, TouchPhase v) => t.Phase = v);
            c.Field(nameof(Touch.Type), t => t.Type, (ref Touch t, TouchType v) => t.Type = v);
            c.Field(nameof(Touch.Pressure), t => t.Pressure, (ref Touch t, float v) => t.Pressure = v);
        });
    }
}
