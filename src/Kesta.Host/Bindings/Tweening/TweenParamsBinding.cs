/*
 * Binds TweenParams, a set of tween settings that scripts fill once and hand to tweens through
 * SetAs. Its methods mirror the setting and callback methods of the Tween class, but they act on
 * the settings object, and no method here starts or controls a tween.
 */
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>Reusable settings: <c>local p = CS.TweenParams():SetEase(CS.Ease.OutBack):SetLoops(2)</c>, then <c>tween:SetAs(p)</c>.</summary>
public static class TweenParamsBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<TweenParams>("TweenParams", c =>
    {
        c.Constructor(() => new TweenParams());
        c.Method(nameof(TweenParams.Clear), (TweenParams p) => p.Clear());
        // One entry with NaN defaults covers the short forms: SetEase(CS.Ease.OutBack) arrives as
        // (OutBack, NaN, NaN). NaN differs from every real number, so an omitted value is not
        // confused with a given 0. Unlike Tween's three-argument form, the first number here is
        // the overshoot.
        c.Method(nameof(TweenParams.SetEase), (TweenParams p, Ease ease, float overshoot, float period) => p.SetEase(ease, overshoot, period)).Defaults(float.NaN, float.NaN);
        c.Method(nameof(TweenParams.SetEase), (TweenParams p, AnimationCurve curve) => p.SetEase(curve));
        c.Method(nameof(TweenParams.SetEase), (TweenParams p, EaseFunction function) => p.SetEase(function));
        // The loop type falls back to Restart, as it does on a tween, so SetLoops(2) means the
        // same in both places.
        c.Method(nameof(TweenParams.SetLoops), (TweenParams p, int count, LoopType type) => p.SetLoops(count, type)).Defaults(LoopType.Restart);
        c.Method(nameof(TweenParams.SetDelay), (TweenParams p, float seconds) => p.SetDelay(seconds));
        c.Method(nameof(TweenParams.SetRelative), (TweenParams p, bool relative) => p.SetRelative(relative)).Defaults(true);
        // The id and the target below may be null, so a script can pass nil.
        c.Method(nameof(TweenParams.SetId), (TweenParams p, object? id) => p.SetId(id));
        c.Method(nameof(TweenParams.SetAutoKill), (TweenParams p, bool value) => p.SetAutoKill(value)).Defaults(true);
        c.Method(nameof(TweenParams.SetTarget), (TweenParams p, EngineObject? target) => p.SetTarget(target));
        c.Method(nameof(TweenParams.SetUpdate), (TweenParams p, bool onRealTime) => p.SetUpdate(onRealTime));
        // A lone UpdateType lands here with onRealTime false, while a lone boolean goes to the
        // form above.
        c.Method(nameof(TweenParams.SetUpdate), (TweenParams p, UpdateType type, bool onRealTime) => p.SetUpdate(type, onRealTime)).Defaults(false);
        // The callbacks are nullable, as on a tween.
        c.Method(nameof(TweenParams.OnStart), (TweenParams p, Action? callback) => p.OnStart(callback));
        c.Method(nameof(TweenParams.OnPlay), (TweenParams p, Action? callback) => p.OnPlay(callback));
        c.Method(nameof(TweenParams.OnPause), (TweenParams p, Action? callback) => p.OnPause(callback));
        c.Method(nameof(TweenParams.OnRewind), (TweenParams p, Action? callback) => p.OnRewind(callback));
        c.Method(nameof(TweenParams.OnUpdate), (TweenParams p, Action? callback) => p.OnUpdate(callback));
        c.Method(nameof(TweenParams.OnStepComplete), (TweenParams p, Action? callback) => p.OnStepComplete(callback));
        c.Method(nameof(TweenParams.OnComplete), (TweenParams p, Action? callback) => p.OnComplete(callback));
        c.Method(nameof(TweenParams.OnKill), (TweenParams p, Action? callback) => p.OnKill(callback));
    });
}
