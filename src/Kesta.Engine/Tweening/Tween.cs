using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Tweening;

/// <summary>
/// A value that moves over time on the engine's frame loop: a <see cref="Tweener"/> (one property of one target) or a
/// <see cref="Sequence"/> (tweens and callbacks placed on a time line). A tween plays from the frame after it is made
/// (after its delay), is removed once it completes or is killed, and is killed quietly when its target is destroyed.
/// Settings return the tween, so they chain: <c>t.SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo)</c>.
/// A tween can be played backwards, restarted, rewound and sent to any time; one whose auto-kill is off stays, paused,
/// at its end when it completes, so that it can be played again.
/// </summary>
/// <remarks>
/// Options that change a tween's length (duration, delay, loops) must be set before it goes into a sequence: the
/// sequence places it by its length at that moment. A tween inside a sequence follows the sequence's clock; its own
/// update type and pause state are not used.
/// </remarks>
public abstract partial class Tween
{
    private protected float duration;
    private float delay;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease;
    private float overshoot = float.NaN;
    private float period = float.NaN;
    private AnimationCurve? easeCurve;
    private EaseFunction? easeFunction;
    private object? id;
    private bool autoKill;
    private bool backwards;
    private bool relative;
    private UpdateType updateType;
    private bool ignoreTimeScale;
    private EngineObject? target;

    private Action? onStart, onUpdate, onStepComplete, onComplete, onKill, onPlay, onPause, onRewind;

    private float delayElapsed;
    private float elapsed;
    private int completedLoops;
    private int loopIndex;
    private bool started;
    private bool playing;
    private bool everPlayed;
    private bool killed;
    private bool complete;

    private protected Tween(TweenManager manager, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds of at least 0.");
        this.duration = duration;
        Manager = manager;
        ease = manager.DefaultEase;
        autoKill = manager.DefaultAutoKill;
        bool isSequence = this is Sequence;
        playing = manager.DefaultAutoPlay switch
        {
            AutoPlay.None => false,
            AutoPlay.AutoPlaySequences => isSequence,
            AutoPlay.AutoPlayTweeners => !isSequence,
            _ => true,
        };
        manager.Add(this);
    }

    /// <summary>Whether this is a tweener, a sequence or a delayed call.</summary>
    public abstract TweenType TweenType { get; }

    /// <summary>The manager that advances this tween (or the sequence that holds it).</summary>
    public TweenManager Manager { get; }

    /// <summary>The sequence this tween was placed in, if any.</summary>
    public Sequence? ParentSequence { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;

    /// <summary>Seconds of every loop together; infinity when the tween loops forever.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    public float Delay => delay;

    /// <summary>Number of loops; -1 for forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    /// <summary>Back's overshoot, elastic's amplitude or flash's number of blinks; NaN for the ease's default.</summary>
    public float EaseOvershoot => overshoot;

    /// <summary>Elastic's period or flash's fade; NaN for the ease's default.</summary>
    public float EasePeriod => period;

    /// <summary>What the tween is known by (a string or a number) for the calls that act on every tween with an id.</summary>
    public object? Id => id;

    /// <summary>Whether the tween goes away when it completes (the default); without, it waits, paused, at its end.</summary>
    public bool AutoKill => autoKill;

    /// <summary>Whether the tween plays towards its start.</summary>
    public bool IsBackwards => backwards;

    public bool IsRelative => relative;

    public UpdateType UpdateType => updateType;

    /// <summary>Whether the tween runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale => ignoreTimeScale;

    /// <summary>The object the tween changes (or was linked to); the tween ends when it is destroyed.</summary>
    public EngineObject? Target => target;

    /// <summary>False once the tween has been killed or has completed.</summary>
    public bool IsActive => !killed;

    public bool IsPlaying => playing && !killed;

    public bool IsComplete => complete;

    /// <summary>Seconds played, delay not counted, loops included.</summary>
    public float Elapsed => elapsed;

    public int CompletedLoops => completedLoops;

    internal bool IsKilled => killed;

    internal bool IsStarted => started;

    internal float Span => delay + FullDuration;

    public Tween SetEase(Ease value) => SetEase(value, float.NaN, float.NaN);

    /// <summary>An ease with its overshoot (back), amplitude (elastic) or number of blinks (flash).</summary>
    public Tween SetEase(Ease value, float overshoot) => SetEase(value, overshoot, float.NaN);

    /// <summary>An ease with its amplitude and period (elastic) or blinks and fade (flash).</summary>
    public Tween SetEase(Ease value, float amplitude, float period)
    {
        if (!Enum.IsDefined(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease.");
        if (float.IsInfinity(amplitude) || float.IsInfinity(period))
            throw new ArgumentOutOfRangeException(nameof(amplitude), "An ease's arguments are finite numbers.");
        ease = value;
        overshoot = amplitude;
        this.period = period;
        easeCurve = null;
        easeFunction = null;
        return this;
    }

    /// <summary>A curve as the ease: its value at the loop's share of time (0..1) is the share of the change.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        SetEase(Ease.Custom);
        easeCurve = curve;
        return this;
    }

    /// <summary>A function as the ease: it gets the seconds into the loop and the loop's length, and gives the share.</summary>
    public Tween SetEase(EaseFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        SetEase(Ease.Custom);
        easeFunction = function;
        return this;
    }

    /// <summary>Gives the tween an id (a string or a number; numbers match whatever their type).</summary>
    public Tween SetId(object? value)
    {
        id = TweenManager.NormalizeId(value);
        return this;
    }

    public Tween SetAutoKill(bool value = true)
    {
        autoKill = value;
        return this;
    }

    /// <summary>Takes every setting and callback that <paramref name="settings"/> holds.</summary>
    public Tween SetAs(TweenParams settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.ApplyTo(this);
        return this;
    }

    /// <summary>Sets the number of loops (-1: forever) and how each one begins.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count < -1 || count == 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of at least 1, or -1 for forever.");
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown loop type.");
        ThrowIfPlaced(nameof(SetLoops));
        loops = count;
        loopType = type;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds of at least 0.");
        ThrowIfPlaced(nameof(SetDelay));
        delay = seconds;
        return this;
    }

    /// <summary>With true, the end value is taken as a change from the value the tween starts at.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        if (started)
            throw new InvalidOperationException("SetRelative must come before the tween starts.");
        relative = isRelative;
        return this;
    }

    public Tween SetUpdate(UpdateType type, bool onRealTime = false)
    {
        if (!Enum.IsDefined(type))
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown update type.");
        updateType = type;
        ignoreTimeScale = onRealTime;
        return this;
    }

    /// <summary>With true, the tween runs on real time (unaffected by the time scale).</summary>
    public Tween SetUpdate(bool onRealTime) => SetUpdate(updateType, onRealTime);

    /// <summary>Links the tween to an object: it is killed, without completing, when the object is destroyed.</summary>
    public Tween SetTarget(EngineObject? value)
    {
        target = value;
        return this;
    }

    /// <summary>Called once, when the tween first plays (after its delay).</summary>
    public Tween OnStart(Action? callback) { onStart = callback; return this; }

    /// <summary>Called every time the tween's value changes.</summary>
    public Tween OnUpdate(Action? callback) { onUpdate = callback; return this; }

    /// <summary>Called at the end of each loop (also the last one).</summary>
    public Tween OnStepComplete(Action? callback) { onStepComplete = callback; return this; }

    /// <summary>Called when the last loop ends.</summary>
    public Tween OnComplete(Action? callback) { onComplete = callback; return this; }

    /// <summary>Called once when the tween goes away: completed, killed, or its target destroyed.</summary>
    public Tween OnKill(Action? callback) { onKill = callback; return this; }

    /// <summary>Called when the tween begins to play (its first frame, before any delay) and each time it plays again after a pause.</summary>
    public Tween OnPlay(Action? callback) { onPlay = callback; return this; }

    /// <summary>Called each time the tween stops playing without going away: paused, or at its end with auto-kill off, or back at its start.</summary>
    public Tween OnPause(Action? callback) { onPause = callback; return this; }

    /// <summary>Called when the tween is rewound, or reaches its start playing backwards.</summary>
    public Tween OnRewind(Action? callback) { onRewind = callback; return this; }

    public Tween Pause()
    {
        if (killed || !playing)
            return this;
        playing = false;
        Fire(onPause);
        return this;
    }

    public Tween Play()
    {
        if (killed || playing)
            return this;
        playing = true;
        // The first play is announced by the first frame that advances the tween.
        if (everPlayed)
            Fire(onPlay);
        return this;
    }

    public Tween TogglePause() => playing ? Pause() : Play();

    /// <summary>Plays towards the start; at the start the tween pauses and raises its rewind.</summary>
    public Tween PlayBackwards()
    {
        backwards = true;
        return Play();
    }

    /// <summary>Plays towards the end (after <see cref="PlayBackwards"/>).</summary>
    public Tween PlayForward()
    {
        backwards = false;
        return Play();
    }

    /// <summary>Turns the direction of play.</summary>
    public Tween Flip()
    {
        backwards = !backwards;
        return this;
    }

    /// <summary>Back to the start value and playing forwards from there; with <paramref name="includeDelay"/> the delay runs again.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (!CanJump(nameof(Restart)))
            return this;
        backwards = false;
        if (started)
            JumpTo(0f);
        delayElapsed = includeDelay ? 0f : delay;
        return Play();
    }

    /// <summary>Back to the start value, paused; raises the rewind.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        if (!CanJump(nameof(Rewind)))
            return this;
        if (started)
            JumpTo(0f);
        delayElapsed = includeDelay ? 0f : delay;
        Fire(onRewind);
        Pause();
        return this;
    }

    /// <summary>
    /// Shows the tween at <paramref name="seconds"/> of its time line (delay not counted, loops included) and pauses
    /// it there, or plays on from there with <paramref name="andPlay"/>. The end completes it.
    /// </summary>
    public Tween Goto(float seconds, bool andPlay = false)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time to go to is a finite number of seconds of at least 0.");
        if (!CanJump(nameof(Goto)))
            return this;
        delayElapsed = delay;
        JumpTo(seconds);
        return andPlay ? Play() : Pause();
    }

    private bool CanJump(string what)
    {
        if (ParentSequence is not null)
            throw new InvalidOperationException($"This tween belongs to a sequence; {what} the sequence instead.");
        return !killed;
    }

    /// <summary>A jump: the tween shows the time at once, and a sequence runs none of the callbacks it passes over.</summary>
    private void JumpTo(float seconds)
    {
        jumping = true;
        try
        {
            GotoElapsed(seconds);
        }
        finally
        {
            jumping = false;
        }
    }

    private bool jumping;

    /// <summary>Whether the current move is a jump rather than play (see <see cref="JumpTo"/>), here or in a sequence above.</summary>
    private protected bool InJump => jumping || ParentSequence is { InJump: true };

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value and raises its completion
    /// (a tween that loops forever ends its current loop); without, it stays where it is. A tween inside a sequence is
    /// not killed on its own: kill the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed)
            return;
        if (ParentSequence is not null)
            throw new InvalidOperationException("This tween belongs to a sequence; kill the sequence instead.");
        if (complete && !this.complete)
            Complete();
        KillCore();
    }

    /// <summary>Jumps to the end and raises the completion callbacks; the tween then goes away as a completed one does.</summary>
    public void Complete()
    {
        if (killed || complete)
            return;
        if (ParentSequence is not null)
            throw new InvalidOperationException("This tween belongs to a sequence; complete the sequence instead.");
        if (loops < 0)
        {
            if (!started)
                Begin();
            if (killed)
                return;
            int last = loopIndex;
            ApplyAt(duration, last);
            complete = true;
            Fire(onComplete);
        }
        else
        {
            delayElapsed = delay;
            GotoElapsed(FullDuration);
        }
    }

    internal void KillCore()
    {
        if (killed)
            return;
        killed = true;
        playing = false;
        Fire(onKill);
    }

    internal void AttachTo(Sequence sequence)
    {
        if (ParentSequence is not null)
            throw new InvalidOperationException("A tween can be in one sequence only.");
        if (killed)
            throw new InvalidOperationException("A killed tween cannot go into a sequence.");
        if (started || elapsed > 0f || delayElapsed > 0f)
            throw new InvalidOperationException("A tween that has started playing cannot go into a sequence.");
        if (loops < 0)
            throw new InvalidOperationException("A tween that loops forever cannot go into a sequence.");
        if (ReferenceEquals(this, sequence))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        ParentSequence = sequence;
    }

    private void ThrowIfPlaced(string what)
    {
        if (ParentSequence is not null)
            throw new InvalidOperationException($"{what} must come before the tween goes into a sequence.");
    }

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its own clock.</summary>
    internal void Advance(float dt)
    {
        if (!everPlayed)
        {
            everPlayed = true;
            Fire(onPlay);
            if (killed || !playing)
                return;
        }
        if (backwards)
        {
            if (!started)
                return;
            float back = elapsed - dt;
            if (back > 0f)
            {
                GotoElapsed(back);
                return;
            }
            GotoElapsed(0f);
            if (killed)
                return;
            Fire(onRewind);
            Pause();
            return;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay)
                return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        GotoElapsed(elapsed + dt);
    }

    /// <summary>Moves to a point of the time line (delay not counted), raising the callbacks passed on the way forward.</summary>
    internal void GotoElapsed(float to)
    {
        if (!started)
        {
            Begin();
            if (killed)
                return;
        }

        float full = FullDuration;
        bool done = to >= full;
        if (done) to = full;
        if (to < 0f) to = 0f;

        int newIndex, newCompleted;
        float local;
        if (done)
        {
            newIndex = loops - 1;
            newCompleted = loops;
            local = duration;
        }
        else if (duration <= 0f)
        {
            newIndex = 0;
            newCompleted = 0;
            local = 0f;
        }
        else
        {
            newIndex = (int)(to / duration);
            local = to - newIndex * duration;
            newCompleted = newIndex;
        }

        // A loop that ended during this step reaches its own end before the next one begins.
        if (newIndex > loopIndex)
        {
            ApplyAt(duration, loopIndex);
            if (killed)
                return;
        }

        int oldCompleted = completedLoops;
        elapsed = to;
        loopIndex = newIndex;
        completedLoops = newCompleted;
        ApplyAt(local, newIndex);
        if (killed)
            return;
        Fire(onUpdate);
        for (int i = oldCompleted; i < newCompleted && !killed; i++)
            Fire(onStepComplete);
        if (done)
        {
            if (!complete && !killed)
            {
                complete = true;
                Fire(onComplete);
            }
        }
        else
        {
            complete = false;
        }
    }

    private void Begin()
    {
        if (target is { IsDestroyed: true })
        {
            KillQuietly();
            return;
        }
        started = true;
        Startup();
        Fire(onStart);
    }

    /// <summary>Ends a tween whose target is gone: no completion, nothing written.</summary>
    private protected void KillQuietly()
    {
        if (ParentSequence is null)
        {
            KillCore();
        }
        else
        {
            killed = true;
            playing = false;
        }
    }

    /// <summary>Reads what the tween needs at its first play (start values).</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at <paramref name="loopTime"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(float loopTime, int loop);

    private protected float EasedShare(float loopTime, int loop)
    {
        float p = duration > 0f ? loopTime / duration : 1f;
        if (p > 1f) p = 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            p = 1f - p;
        if (ease == Ease.Custom)
        {
            if (easeCurve is not null) return easeCurve.Evaluate(p);
            if (easeFunction is not null) return duration > 0f ? easeFunction(p * duration, duration) : easeFunction(1f, 1f);
            return p;
        }
        return EaseFunctions.Evaluate(ease, p, overshoot, period);
    }

    private protected static void Fire(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A failing callback (often a script's) must not stop the other tweens of the frame.
            Log.CallbackError("tween callback", e);
        }
    }
}
