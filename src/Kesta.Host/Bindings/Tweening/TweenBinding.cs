/*
 * Registers the tweening enumerations and then the Tween class, which scripts use to start,
 * configure, control and inspect tweens. Static members either call Tween's own entry points or go
 * through Tween.Current, which holds the defaults and answers the calls by id. Instance methods
 * change one tween, and instance properties only read it. Where a method has defaults, they fill
 * the trailing arguments that a script leaves out.
 */
using Kesta.Engine;
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Tweening;

/// <summary>
/// Tweens for scripts: <c>CS.Tween</c> (settings that chain, callbacks, pause, kill, and the entry points
/// <c>Float</c>, <c>NewSequence</c>, <c>DelayedCall</c>, <c>KillTweensOf</c>, ...) and the enumerations
/// <c>CS.Ease</c>, <c>CS.LoopType</c>, <c>CS.UpdateType</c> and the other tweening enumerations. Ids are strings or
/// numbers: <c>CS.Tween.KillById('popup')</c>.
/// </summary>
public static class TweenBinding
{
    public static void Register(LuaBindings bindings)
    {
        // Scripts need these names to pass enumeration values to the methods below, for example
        // CS.Ease.OutBack to SetEase.
        bindings.Enum<Ease>("Ease");
        bindings.Enum<LoopType>("LoopType");
        bindings.Enum<UpdateType>("UpdateType");
        bindings.Enum<AutoPlay>("AutoPlay");
        bindings.Enum<AxisConstraint>("AxisConstraint");
        bindings.Enum<LogBehaviour>("LogBehaviour");
        bindings.Enum<PathMode>("PathMode");
        bindings.Enum<PathType>("PathType");
        bindings.Enum<RotateMode>("RotateMode");
        bindings.Enum<ScrambleMode>("ScrambleMode");
        bindings.Enum<TweenType>("TweenType");

        bindings.Class<Tween>("Tween", c =>
        {
            // The setter is a Lua function adapted to Action<float>, so it takes one number and
            // returns nothing.
            c.Static(nameof(Tween.Float), (float from, float to, float duration, Action<float> setter) => Tween.Float(from, to, duration, setter));
            c.Static(nameof(Tween.NewSequence), () => Tween.NewSequence());
            c.Static(nameof(Tween.DelayedCall), (float seconds, Action callback) => Tween.DelayedCall(seconds, callback));
            // Targets are engine objects here; tweens marked with a string or number are reached
            // through the ById calls instead. Without the second argument, complete is false.
            c.Static(nameof(Tween.KillTweensOf), (EngineObject target, bool complete) => Tween.KillTweensOf(target, complete)).Defaults(false);
            c.Static(nameof(Tween.KillAll), (bool complete) => Tween.KillAll(complete)).Defaults(false);
            c.Static(nameof(Tween.PauseAll), () => Tween.PauseAll());
            c.Static(nameof(Tween.PlayAll), () => Tween.PlayAll());
            c.Static(nameof(Tween.IsTweening), (EngineObject target) => Tween.IsTweening(target));
            // Takes the scaled and the unscaled time step separately, in that order, and neither
            // has a default.
            c.Static(nameof(Tween.ManualUpdate), (float delta, float unscaledDelta) => Tween.ManualUpdate(delta, unscaledDelta));
            // Tween.Current is read inside the lambda, so the count comes from whatever is current
            // at the time of access and not at registration.
            c.StaticProperty("ActiveCount", () => Tween.Current.ActiveCount);
            // Writing one of these defaults changes shared state on Tween.Current, so it is not
            // limited to the script that writes it.
            c.StaticProperty("DefaultEase", () => Tween.Current.DefaultEase, v => Tween.Current.DefaultEase = v);
            c.StaticProperty("DefaultAutoPlay", () => Tween.Current.DefaultAutoPlay, v => Tween.Current.DefaultAutoPlay = v);
            c.StaticProperty("DefaultAutoKill", () => Tween.Current.DefaultAutoKill, v => Tween.Current.DefaultAutoKill = v);
            c.StaticProperty("LogBehaviour", () => Tween.Current.LogBehaviour, v => Tween.Current.LogBehaviour = v);
            // The id is typed as object, so a string or a number goes on as the bridge delivers
            // it. KillById('popup') therefore becomes KillById("popup", false).
            c.Static("KillById", (object id, bool complete) => Tween.Current.KillById(id, complete)).Defaults(false);
            c.Static("PauseById", (object id) => Tween.Current.PauseById(id));
            c.Static("PlayById", (object id) => Tween.Current.PlayById(id));
            c.Static("RestartById", (object id) => Tween.Current.RestartById(id));
            c.Static("RewindById", (object id) => Tween.Current.RewindById(id));
            c.Static("PlayBackwardsById", (object id) => Tween.Current.PlayBackwardsById(id));
            c.Static("PlayForwardById", (object id) => Tween.Current.PlayForwardById(id));
            c.Static("CompleteById", (object id) => Tween.Current.CompleteById(id));
            // The result is copied into an array, so a script gets a fixed set that it can walk
            // with Length and a 0-based index, even if it kills some of the tweens on the way.
            c.Static("TweensById", (object id) => Tween.Current.TweensById(id).ToArray());
            c.Static("IsTweeningId", (object id) => Tween.Current.IsTweeningId(id));

            // SetEase is registered five times under one name. The number of arguments separates
            // the forms with extra numbers, and the type of the argument separates an Ease, a
            // curve and a function.
            c.Method(nameof(Tween.SetEase), (Tween t, Ease ease) => t.SetEase(ease));
            c.Method(nameof(Tween.SetEase), (Tween t, Ease ease, float overshoot) => t.SetEase(ease, overshoot));
            // With two numbers the first is the amplitude, while with one number it is the
            // overshoot, so adding a third argument changes the meaning of the second.
            c.Method(nameof(Tween.SetEase), (Tween t, Ease ease, float amplitude, float period) => t.SetEase(ease, amplitude, period));
            c.Method(nameof(Tween.SetEase), (Tween t, AnimationCurve curve) => t.SetEase(curve));
            // A Lua function given here is adapted to EaseFunction by ScriptDelegatesBinding: it
            // gets the time and the duration and returns a number.
            c.Method(nameof(Tween.SetEase), (Tween t, EaseFunction function) => t.SetEase(function));
            // The id may be null, so a script can pass nil.
            c.Method(nameof(Tween.SetId), (Tween t, object? id) => t.SetId(id));
            // Called without an argument this turns auto-kill on; turning it off needs an explicit
            // false.
            c.Method(nameof(Tween.SetAutoKill), (Tween t, bool value) => t.SetAutoKill(value)).Defaults(true);
            // Takes the reusable settings that TweenParamsBinding lets scripts build.
            c.Method(nameof(Tween.SetAs), (Tween t, TweenParams settings) => t.SetAs(settings));
            // The callback is nullable here and in the other On methods, so nil is accepted in
            // place of a function.
            c.Method(nameof(Tween.OnPlay), (Tween t, Action? callback) => t.OnPlay(callback));
            c.Method(nameof(Tween.OnPause), (Tween t, Action? callback) => t.OnPause(callback));
            c.Method(nameof(Tween.OnRewind), (Tween t, Action? callback) => t.OnRewind(callback));
            // The delay is included unless the script passes false; the same holds for Rewind.
            c.Method(nameof(Tween.Restart), (Tween t, bool includeDelay) => t.Restart(includeDelay)).Defaults(true);
            c.Method(nameof(Tween.Rewind), (Tween t, bool includeDelay) => t.Rewind(includeDelay)).Defaults(true);
            // Without the second argument andPlay is false, so Goto(2) does not ask for playback
            // from there.
            c.Method(nameof(Tween.Goto), (Tween t, float seconds, bool andPlay) => t.Goto(seconds, andPlay)).Defaults(false);
            c.Method(nameof(Tween.PlayBackwards), (Tween t) => t.PlayBackwards());
            c.Method(nameof(Tween.PlayForward), (Tween t) => t.PlayForward());
            c.Method(nameof(Tween.Flip), (Tween t) => t.Flip());
            // SetLoops(3) becomes SetLoops(3, LoopType.Restart); another loop type must be named.
            c.Method(nameof(Tween.SetLoops), (Tween t, int count, LoopType type) => t.SetLoops(count, type)).Defaults(LoopType.Restart);
            c.Method(nameof(Tween.SetDelay), (Tween t, float seconds) => t.SetDelay(seconds));
            c.Method(nameof(Tween.SetRelative), (Tween t, bool relative) => t.SetRelative(relative)).Defaults(true);
            // A single argument may be a boolean or an UpdateType, and its type decides between
            // the two forms.
            c.Method(nameof(Tween.SetUpdate), (Tween t, bool onRealTime) => t.SetUpdate(onRealTime));
            // The default belongs to this form only: SetUpdate(type) passes onRealTime as false.
            c.Method(nameof(Tween.SetUpdate), (Tween t, UpdateType type, bool onRealTime) => t.SetUpdate(type, onRealTime)).Defaults(false);
            // The target may be null. It is the same kind of object that KillTweensOf and
            // IsTweening take.
            c.Method(nameof(Tween.SetTarget), (Tween t, EngineObject? target) => t.SetTarget(target));
            c.Method(nameof(Tween.OnStart), (Tween t, Action? callback) => t.OnStart(callback));
            c.Method(nameof(Tween.OnUpdate), (Tween t, Action? callback) => t.OnUpdate(callback));
            c.Method(nameof(Tween.OnStepComplete), (Tween t, Action? callback) => t.OnStepComplete(callback));
            c.Method(nameof(Tween.OnComplete), (Tween t, Action? callback) => t.OnComplete(callback));
            c.Method(nameof(Tween.OnKill), (Tween t, Action? callback) => t.OnKill(callback));
            c.Method(nameof(Tween.Pause), (Tween t) => t.Pause());
            c.Method(nameof(Tween.Play), (Tween t) => t.Play());
            c.Method(nameof(Tween.TogglePause), (Tween t) => t.TogglePause());
            // Kill() passes complete as false; a script that wants the tween completed as part of
            // the kill passes true.
            c.Method(nameof(Tween.Kill), (Tween t, bool complete) => t.Kill(complete)).Defaults(false);
            c.Method(nameof(Tween.Complete), (Tween t) => t.Complete());

            // None of these properties has a setter, so a script changes a setting through the
            // chaining methods above, for example SetLoops for Loops and SetEase for Ease.
            c.Property(nameof(Tween.Duration), t => t.Duration);
            c.Property(nameof(Tween.FullDuration), t => t.FullDuration);
            c.Property(nameof(Tween.Delay), t => t.Delay);
            c.Property(nameof(Tween.Loops), t => t.Loops);
            c.Property(nameof(Tween.LoopType), t => t.LoopType);
            c.Property(nameof(Tween.Ease), t => t.Ease);
            c.Property(nameof(Tween.EaseOvershoot), t => t.EaseOvershoot);
            c.Property(nameof(Tween.EasePeriod), t => t.EasePeriod);
            c.Property(nameof(Tween.Id), t => t.Id);
            c.Property(nameof(Tween.AutoKill), t => t.AutoKill);
            c.Property(nameof(Tween.IsBackwards), t => t.IsBackwards);
            c.Property(nameof(Tween.TweenType), t => t.TweenType);
            c.Property(nameof(Tween.IsRelative), t => t.IsRelative);
            c.Property(nameof(Tween.UpdateType), t => t.UpdateType);
            c.Property(nameof(Tween.IgnoreTimeScale), t => t.IgnoreTimeScale);
            c.Property(nameof(Tween.Target), t => t.Target);
            // Gives the sequence that holds the tween, bound as a class of its own by
            // SequenceBinding.
            c.Property(nameof(Tween.ParentSequence), t => t.ParentSequence);
            c.Property(nameof(Tween.IsActive), t => t.IsActive);
            c.Property(nameof(Tween.IsPlaying), t => t.IsPlaying);
            c.Property(nameof(Tween.IsComplete), t => t.IsComplete);
            c.Property(nameof(Tween.Elapsed), t => t.Elapsed);
            c.Property(nameof(Tween.CompletedLoops), t => t.CompletedLoops);
        });
    }
}
