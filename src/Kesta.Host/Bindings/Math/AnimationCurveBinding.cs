/*
 * Declares the script classes AnimationCurve and Keyframe. A script builds a curve empty or from
 * keyframes, adds further keys, and calls Evaluate with a time to read the curve's value there.
 */
using Kesta.Engine;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Math;

/// <summary>Animation curves (the yarn line's <c>bounceCurve</c>) for scripts: keys, evaluation.</summary>
public static class AnimationCurveBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.Class<AnimationCurve>("AnimationCurve", c =>
        {
            c.Constructor(() => new AnimationCurve());
            // Params lets a script list the keys as separate arguments, AnimationCurve(k1, k2),
            // and gathers them into the array.
            c.Constructor((Keyframe[] keys) => new AnimationCurve(keys)).Params<Keyframe>();
            c.Property(nameof(AnimationCurve.Length), o => o.Length);
            c.Method(nameof(AnimationCurve.Evaluate), (AnimationCurve o, float time) => o.Evaluate(time));
            c.Method(nameof(AnimationCurve.AddKey), (AnimationCurve o, Keyframe key) => o.AddKey(key));
            // The C# indexer has no ordinary member name to bind, so scripts read a key through
            // this method.
            c.Method("GetKey", (AnimationCurve o, int index) => o[index]);
        });
        bindings.Class<Keyframe>("Keyframe", c =>
        {
            // The defaults fill the last two parameters: Keyframe(1, 2) has time 1, value 2 and
            // both tangents 0.
            c.Constructor((float time, float value, float inTangent, float outTangent) => new Keyframe(time, value, inTangent, outTangent)).Defaults(0f, 0f);
            c.Field(nameof(Keyframe.Time), o => o.Time, (o, v) => o.Time = v);
            c.Field(nameof(Keyframe.Value), o => o.Value, (o, v) => o.Value = v);
            c.Field(nameof(Keyframe.InTangent), o => o.InTangent, (o, v) => o.InTangent = v);
            c.Field(nameof(Keyframe.OutTangent), o => o.OutTangent, (o, v) => o.OutTangent = v);
        });
    }
}
