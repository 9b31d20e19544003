/*
 * Exposes two static engine classes to Lua, each as a table of functions that forward straight to
 * the engine. Several functions share one name with different parameter lists, so a script call is
 * matched to an overload by its arguments.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// Targetless tweens and eased values (<c>CS.VirtualTween.EasedValue(0, 10, 0.5, CS.Ease.OutQuad)</c>), and the ease
/// factory (<c>tween:SetEase(CS.EaseFactory.StopMotion(12, CS.Ease.Linear))</c>).
/// </summary>
public static class VirtualTweenBinding
{
    public static void Register(LuaBindings bindings)
    {
        bindings.StaticClass(typeof(VirtualTween), "VirtualTween", c =>
        {
            c.Static(nameof(VirtualTween.Float), (float from, float to, float duration, Action<float> onUpdate) => VirtualTween.Float(from, to, duration, onUpdate));
            c.Static(nameof(VirtualTween.DelayedCall), (float delay, Action callback, bool ignoreTimeScale) => VirtualTween.DelayedCall(delay, callback, ignoreTimeScale)).Defaults(true);
            // A script that leaves out overshoot and period sends NaN for both: (0, 10, 0.5, ease)
            // arrives as (0, 10, 0.5, ease, NaN, NaN). NaN never equals itself, so test for it
            // with float.IsNaN.
            c.Static(nameof(VirtualTween.EasedValue), (float from, float to, float share, Ease ease, float overshoot, float period) =>
                VirtualTween.EasedValue(from, to, share, ease, overshoot, period)).Defaults(float.NaN, float.NaN);
            c.Static(nameof(VirtualTween.EasedValue), (Vector3 from, Vector3 to, float share, Ease ease, float overshoot, float period) =>
                VirtualTween.EasedValue(from, to, share, ease, overshoot, period)).Defaults(float.NaN, float.NaN);
            // Four arguments also fit the ease forms once their defaults apply, so the type of the
            // fourth one decides.
            c.Static(nameof(VirtualTween.EasedValue), (float from, float to, float share, AnimationCurve curve) => VirtualTween.EasedValue(from, to, share, curve));
        });
        bindings.StaticClass(typeof(EaseFactory), "EaseFactory", c =>
        {
            // Only this overload has a default, so StopMotion(12) means a linear ease.
            c.Static(nameof(EaseFactory.StopMotion), (int fps, Ease ease) => EaseFactory.StopMotion(fps, ease)).Defaults(Ease.Linear);
            c.Static(nameof(EaseFactory.StopMotion), (int fps, AnimationCurve curve) => EaseFactory.StopMotion(fps, curve));
            c.Static(nameof(EaseFactory.StopMotion), (int fps, EaseFunction ease) => EaseFactory.StopMotion(fps, ease));
        });
    }
}
