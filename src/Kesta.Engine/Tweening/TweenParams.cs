/*
 * Records each setting in a field and raises a matching has flag, since a stored value alone can't
 * tell "set to the default" from "not set". Callbacks have no flag: a null one counts as not set.
 * ApplyTo later replays what was recorded through the tween's own setters and changes nothing
 * here, so one instance can serve many tweens, which then share its curve, id, target and
 * delegates. Setters return this for chaining, and a repeated call replaces the earlier value.
 */
namespace Kesta.Engine.Tweening;

/// <summary>
/// A reusable set of tween settings and callbacks: fill it once, then give it to any number of tweens with
/// <see cref="Tween.SetAs"/>. Only what was set here is applied; a tween keeps its own value for the rest.
/// </summary>
public sealed class TweenParams
{
    private bool hasEase, hasLoops, hasDelay, hasRelative, hasId, hasAutoKill, hasTarget, hasUpdate;
    private Ease ease;
    private float overshoot = float.NaN, period = float.NaN;
    private AnimationCurve? curve;
    private EaseFunction? function;
    private int loops = 1;
    private LoopType loopType;
    private float delay;
    private bool relative;
    private object? id;
    private bool autoKill = true;
    private Scene.EngineObject? target;
    private UpdateType updateType;
    private bool onRealTime;
    private Action? onStart, onPlay, onPause, onRewind, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Forgets everything set so far.</summary>
    public TweenParams Clear()
    {
        // Lowering the flags is enough for the plain values: ApplyTo reads them only behind their
        // flag, so they may keep old contents. References are set to null as well, which lets go
        // of the objects and, for callbacks, is the only mark of "not set".
        hasEase = hasLoops = hasDelay = hasRelative = hasId = hasAutoKill = hasTarget = hasUpdate = false;
        curve = null;
        function = null;
        id = null;
        target = null;
        onStart = onPlay = onPause = onRewind = onUpdate = onStepComplete = onComplete = onKill = null;
        return this;
    }

    public TweenParams SetEase(Ease value, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (!Enum.IsDefined(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease.");
        hasEase = true;
        ease = value;
        overshoot = overshootOrAmplitude;
        this.period = period;
        // At most one ease source stays in force: a named ease drops any curve or function set
        // before it.
        curve = null;
        function = null;
        return this;
    }

    public TweenParams SetEase(AnimationCurve value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Must run before the assignment below, because this call sets both curve and function to
        // null. It also raises hasEase and resets overshoot and period to NaN.
        SetEase(Ease.Custom);
        curve = value;
        return this;
    }

    public TweenParams SetEase(EaseFunction value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetEase(Ease.Custom);
        function = value;
        return this;
    }

    public TweenParams SetLoops(int count, LoopType type = LoopType.Restart)
    {
        // -1 and anything from 1 up pass; 0 and -2 throw before any field changes.
        if (count < -1 || count == 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of at least 1, or -1 for forever.");
        hasLoops = true;
        loops = count;
        loopType = type;
        return this;
    }

    public TweenParams SetDelay(float seconds)
    {
        // The negated test also rejects NaN: NaN >= 0 is false, so the negation is true and it
        // throws. Positive infinity passes that test and needs its own.
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds of at least 0.");
        hasDelay = true;
        delay = seconds;
        return this;
    }

    public TweenParams SetRelative(bool isRelative = true) { hasRelative = true; relative = isRelative; return this; }

    /// <summary>
    /// Null is a real value here: the flag goes up, so ApplyTo passes null on to the tween instead
    /// of leaving its id alone. SetTarget works the same way.
    /// </summary>
    public TweenParams SetId(object? value) { hasId = true; id = value; return this; }

    public TweenParams SetAutoKill(bool value = true) { hasAutoKill = true; autoKill = value; return this; }

    public TweenParams SetTarget(Scene.EngineObject? value) { hasTarget = true; target = value; return this; }

    public TweenParams SetUpdate(UpdateType type, bool isOnRealTime = false)
    {
        hasUpdate = true;
        updateType = type;
        onRealTime = isOnRealTime;
        return this;
    }

    /// <summary>
    /// Changes only the clock and keeps the stored type: SetUpdate(UpdateType.Late) followed by
    /// SetUpdate(true) gives Late on real time.
    /// </summary>
    public TweenParams SetUpdate(bool isOnRealTime) => SetUpdate(updateType, isOnRealTime);

    /// <summary>
    /// Passing null to this or the other callback setters withdraws the callback from the set; it
    /// doesn't clear one the tween already has, as ApplyTo skips nulls.
    /// </summary>
    public TweenParams OnStart(Action? callback) { onStart = callback; return this; }
    public TweenParams OnPlay(Action? callback) { onPlay = callback; return this; }
    public TweenParams OnPause(Action? callback) { onPause = callback; return this; }
    public TweenParams OnRewind(Action? callback) { onRewind = callback; return this; }
    public TweenParams OnUpdate(Action? callback) { onUpdate = callback; return this; }
    public TweenParams OnStepComplete(Action? callback) { onStepComplete = callback; return this; }
    public TweenParams OnComplete(Action? callback) { onComplete = callback; return this; }
    public TweenParams OnKill(Action? callback) { onKill = callback; return this; }

    internal void ApplyTo(Tween t)
    {
        if (hasEase)
        {
            // The curve and function are tested first because both are stored with Ease.Custom,
            // and the last branch would pass on only that name without them.
            if (curve is not null) t.SetEase(curve);
            else if (function is not null) t.SetEase(function);
            else t.SetEase(ease, overshoot, period);
        }
        if (hasLoops) t.SetLoops(loops, loopType);
        if (hasDelay) t.SetDelay(delay);
        if (hasRelative) t.SetRelative(relative);
        if (hasId) t.SetId(id);
        if (hasAutoKill) t.SetAutoKill(autoKill);
        if (hasTarget) t.SetTarget(target);
        if (hasUpdate) t.SetUpdate(updateType, onRealTime);
        if (onStart is not null) t.OnStart(onStart);
        if (onPlay is not null) t.OnPlay(onPlay);
        if (onPause is not null) t.OnPause(onPause);
        if (onRewind is not null) t.OnRewind(onRewind);
        if (onUpdate is not null) t.OnUpdate(onUpdate);
        if (onStepComplete is not null) t.OnStepComplete(onStepComplete);
        if (onComplete is not null) t.OnComplete(onComplete);
        if (onKill is not null) t.OnKill(onKill);
    }
}
