/*
 * Lets scripts build and sample value curves. A script starts from the constructor or one of the
 * two static factories, may add keys, and then evaluates the curve at a time.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Lua;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings;

public static class ValueCurveBinding
{
    public static void Register(LuaBindings bindings) =>
        bindings.Class<ValueCurve>("ValueCurve", c =>
        {
            c.Constructor(() => new ValueCurve());
            c.Static("Constant", (float value) => ValueCurve.Constant(value));
            c.Static("Linear", (float start, float end) => ValueCurve.Linear(start, end));
            // Two floats in the order time, value; swapping them would still compile.
            c.Method("AddKey", (ValueCurve v, float time, float value) => v.AddKey(time, value));
            c.Method("Evaluate", (ValueCurve v, float time) => v.Evaluate(time));
            c.Property("KeyCount", v => v.KeyCount);
        });
}
