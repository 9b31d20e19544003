/*
 * Registers the tween enumerations and the Tween class for Lua. Static entries create tweens or
 * act on many at once, instance methods configure and control one tween, and the properties at the
 * end only report its state. Most names come from nameof, so renaming an engine member also
 * renames what scripts must call, without a compile error to warn about it.
 */
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// Tweens for scripts: <c>CS.Tween</c> (settings that chain, callbacks, pause, kill, and the entry points
/// <c>Float</c>, <c>NewSequence</c>, <c>DelayedCall</c>, <c>KillTweensOf</c>, ...) and the enumerations
/// <c>CS.Ease</c>, <c>CS.LoopType</c>, <c>CS.UpdateType</c>.
/// </summary>
public static class TweenBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Scripts pass these enumerations to SetEase, SetLoops and SetUpdate and get them back
        // from the Ease, LoopType and UpdateType properties.
        bindings.Enum<Ease>("Ease");
        bindings.Enum<LoopType>("LoopType");
        bindings.Enum<UpdateType>("UpdateType");

        bindings.Class<Tween>("Tween", c =>
        {
            c.Static(nameof(Tween.Float), (float from, float to, float duration, Action<float> setter) => Tween.Float(from, to, duration, setter));
            c.Static(nameof(Tween.NewSequence), () => Tween.NewSequence());
            c.Static(nameof(Tween.DelayedCall), (float seconds, Action callback) => Tween.DelayedCall(seconds, callback));
            // Without the second argument complete is false, as it is for KillAll and for Kill on
            // a single tween.
            c.Static(nameof(Tween.KillTweensOf), (EngineObject target, bool complete) => Tween.KillTweensOf(target, complete)).Defaults(false);
            c.Static(nameof(Tween.KillAll), (bool complete) => Tween.KillAll(complete)).Defaults(false);
            c.Static(nameof(Tween.PauseAll), () => Tween.PauseAll());
            c.Static(nameof(Tween.PlayAll), () => Tween.PlayAll());
            c.Static(nameof(Tween.IsTweening), (EngineObject target) => Tween.IsTweening(target));
            // Takes the scaled and the unscaled time step separately, in that order.
            c.Static(nameof(Tween.ManualUpdate), (float delta, float unscaledDelta) => Tween.ManualUpdate(delta, unscaledDelta));
            // The name is a literal because the count is read from Tween.Current, looked up again
            // at each access.
            c.StaticProperty("ActiveCount", () => Tween.Current.ActiveCount);

            c.Method(nameof(Tween.SetEase), (Tween t, Ease ease) => t.SetEase(ease));
            // SetLoops(3) from a script runs as SetLoops(3, LoopType.Restart).
            c.Method(nameof(Tween.SetLoops), (Tween t, int count, LoopType type) => t.SetLoops(count, type)).Defaults(LoopType.Restart);
            c.Method(nameof(Tween.SetDelay), (Tween t, float seconds) => t.SetDelay(seconds));
            // Calling SetRelative() with no argument turns the setting on; false must be passed to
            // turn it off.
            c.Method(nameof(Tween.SetRelative), (Tween t, bool relative) => t.SetRelative(relative)).Defaults(true);
            // Two overloads share this name and both can be called with one argument, so the
            // argument's type decides. A boolean fits this one, while an UpdateType fits the next,
            // which then passes false for onRealTime. Giving this overload a default as well would
            // let a call without arguments match it.
            c.Method(nameof(Tween.SetUpdate), (Tween t, bool onRealTime) => t.SetUpdate(onRealTime));
            c.Method(nameof(Tween.SetUpdate), (Tween t, UpdateType type, bool onRealTime) => t.SetUpdate(type, onRealTime)).Defaults(false);
            // The target may be null here, whereas KillTweensOf and IsTweening declare a target
            // that is not nullable.
            c.Method(nameof(Tween.SetTarget), (Tween t, EngineObject? target) => t.SetTarget(target));
            // The callback parameters from here to OnKill are nullable, so a script may pass nil
            // in place of a function.
            c.Method(nameof(Tween.OnStart), (Tween t, Action? callback) => t.OnStart(callback));
            c.Method(nameof(Tween.OnUpdate), (Tween t, Action? callback) => t.OnUpdate(callback));
            c.Method(nameof(Tween.OnStepComplete), (Tween t, Action? callback) => t.OnStepComplete(callback));
            c.Method(nameof(Tween.OnComplete), (Tween t, Action? callback) => t.OnComplete(callback));
            c.Method(nameof(Tween.OnKill), (Tween t, Action? callback) => t.OnKill(callback));
            c.Method(nameof(Tween.Pause), (Tween t) => t.Pause());
            c.Method(nameof(Tween.Play), (Tween t) => t.Play());
            c.Method(nameof(Tween.TogglePause), (Tween t) => t.TogglePause());
            c.Method(nameof(Tween.Kill), (Tween t, bool complete) => t.Kill(complete)).Defaults(false);
            c.Method(nameof(Tween.Complete), (Tween t) => t.Complete());

            // From here on there are getters only; settings such as delay, loops and ease are
            // changed through the methods above.
            c.Property(nameof(Tween.Duration), t => t.Duration);
            c.Property(nameof(Tween.FullDuration), t => t.FullDuration);
            c.Property(nameof(Tween.Delay), t => t.Delay);
            c.Property(nameof(Tween.Loops), t => t.Loops);
            c.Property(nameof(Tween.LoopType), t => t.LoopType);
            c.Property(nameof(Tween.Ease), t => t.Ease);
            c.Property(nameof(Tween.IsRelative), t => t.IsRelative);
            c.Property(nameof(Tween.UpdateType), t => t.UpdateType);
            c.Property(nameof(Tween.IgnoreTimeScale), t => t.IgnoreTimeScale);
            c.Property(nameof(Tween.Target), t => t.Target);
            c.Property(nameof(Tween.ParentSequence), t => t.ParentSequence);
            c.Property(nameof(Tween.IsActive), t => t.IsActive);
            c.Property(nameof(Tween.IsPlaying), t => t.IsPlaying);
            c.Property(nameof(Tween.IsComplete), t => t.IsComplete);
            c.Property(nameof(Tween.Elapsed), t => t.Elapsed);
            c.Property(nameof(Tween.CompletedLoops), t => t.CompletedLoops);
        });
    }
}
