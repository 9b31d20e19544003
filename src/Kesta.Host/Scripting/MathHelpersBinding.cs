/*
 * Exposes the scalar helpers and constants of MathHelpers to Lua scripts as one static class, each
 * entry forwarding its arguments unchanged, so edge cases are decided in the C# methods.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Scripting;

public static class MathHelpersBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(MathHelpers), "MathHelpers", c =>
        {
            // nameof makes the C# member name the script-side name too, so a rename still compiles
            // here but breaks scripts using the old name.
            c.Const(nameof(MathHelpers.Pi), MathHelpers.Pi);
            c.Const(nameof(MathHelpers.DegToRad), MathHelpers.DegToRad);
            c.Const(nameof(MathHelpers.RadToDeg), MathHelpers.RadToDeg);
            // Throws ArgumentException when min exceeds max, as Math.Clamp does.
            c.Static(nameof(MathHelpers.Clamp), (float value, float min, float max) => MathHelpers.Clamp(value, min, max));
            c.Static(nameof(MathHelpers.Clamp01), (float value) => MathHelpers.Clamp01(value));
            c.Static(nameof(MathHelpers.Lerp), (float a, float b, float t) => MathHelpers.Lerp(a, b, t));
            // Equal ends give 0 instead of dividing by zero; 10, 20, 15 gives 0.5.
            c.Static(nameof(MathHelpers.InverseLerp), (float a, float b, float value) => MathHelpers.InverseLerp(a, b, value));
            // Never overshoots for a positive maxDelta: 8 towards 10 by 3 gives 10.
            c.Static(nameof(MathHelpers.MoveTowards), (float current, float target, float maxDelta) => MathHelpers.MoveTowards(current, target, maxDelta));
            c.Static(nameof(MathHelpers.SmoothStep), (float from, float to, float t) => MathHelpers.SmoothStep(from, to, t));
            c.Static(nameof(MathHelpers.Sin), (float radians) => MathHelpers.Sin(radians));
            c.Static(nameof(MathHelpers.Cos), (float radians) => MathHelpers.Cos(radians));
            c.Static(nameof(MathHelpers.Abs), (float value) => MathHelpers.Abs(value));
            // A negative value gives NaN, not an exception.
            c.Static(nameof(MathHelpers.Sqrt), (float value) => MathHelpers.Sqrt(value));
            c.Static(nameof(MathHelpers.NearlyEqual), (float a, float b) => MathHelpers.NearlyEqual(a, b));
        });
    }
}
