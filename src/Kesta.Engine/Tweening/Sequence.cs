namespace Kesta.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one time line. <see cref="Append"/> puts a tween at the current end,
/// <see cref="Join"/> beside the one appended last, <see cref="Insert"/> at a given time; intervals stretch the line
/// and callbacks run when the line passes their time. The sequence is one tween: it has its own delay, loops (an
/// incremental loop of a sequence restarts it), ease-free clock, callbacks, pause and kill.
/// </summary>
/// <remarks>Build a sequence before it first plays: adding to one that has started is an error.</remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = [];
    private float lastAppendAt;
    private float lastTime = -1f;
    private int appliedLoop;

    internal Sequence(TweenManager manager, bool isCallback = false) : base(manager, 0f) => this.isCallback = isCallback;

    private readonly bool isCallback;

    public override TweenType TweenType => isCallback ? TweenType.Callback : TweenType.Sequence;

    /// <summary>Number of tweens and callbacks placed.</summary>
    public int Count => items.Count;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        lastAppendAt = duration;
        return Place(duration, tween);
    }

    /// <summary>Places <paramref name="tween"/> at the start, moving everything placed so far later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.AttachTo(this);
        Shift(tween.Span);
        items.Insert(0, new Item(0f, tween, null));
        lastAppendAt = 0f;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds);
        ThrowIfStarted();
        Shift(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence starts.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    private void Shift(float seconds)
    {
        for (int i = 0; i < items.Count; i++)
            items[i] = items[i] with { At = items[i].At + seconds };
        lastAppendAt += seconds;
        duration += seconds;
    }

    /// <summary>Places <paramref name="tween"/> at the same time as the tween appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Place(lastAppendAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds);
        lastAppendAt = atSeconds;
        return Place(atSeconds, tween);
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        ThrowIfStarted();
        duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence passes <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atSeconds);
        ThrowIfStarted();
        AddItem(new Item(atSeconds, null, callback));
        if (atSeconds > duration) duration = atSeconds;
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this))
            throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.AttachTo(this);
        AddItem(new Item(at, tween, null));
        float end = at + tween.Span;
        if (end > duration) duration = end;
        return this;
    }

    private void AddItem(Item item)
    {
        // Kept in time order (ties in the order added), so one pass in either direction meets them as the clock does.
        int i = items.Count;
        while (i > 0 && items[i - 1].At > item.At) i--;
        items.Insert(i, item);
    }

    private void ThrowIfStarted()
    {
        if (IsStarted || Elapsed > 0f)
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (IsKilled)
            throw new InvalidOperationException("The sequence has been killed.");
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence is a finite number of seconds of at least 0.");
    }

    private protected override void Startup()
    {
    }

    private protected override void ApplyAt(float loopTime, int loop)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = backwards ? duration - loopTime : loopTime;
        if (loop != appliedLoop)
        {
            // A new loop: a restart comes from before the start; a yoyo turn comes from the end it just reached.
            appliedLoop = loop;
            lastTime = LoopType == LoopType.Yoyo ? (backwards ? duration : 0f) : -1f;
        }

        if (t >= lastTime)
        {
            for (int i = 0; i < items.Count && !IsKilled; i++)
                Forward(items[i], t);
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !IsKilled; i--)
                Backward(items[i], t);
        }
        lastTime = t;
    }

    private void Forward(in Item item, float t)
    {
        if (item.Callback is { } callback)
        {
            if (item.At > lastTime && item.At <= t && !InJump)
                Fire(callback);
            return;
        }
        var tween = item.Tween!;
        if (tween.IsKilled)
            return;
        float begin = item.At + tween.Delay;
        if (t >= begin)
        {
            float local = MathF.Min(t - begin, tween.FullDuration);
            // A finished child is left alone until the clock comes back over it.
            if (!(tween.IsComplete && local >= tween.FullDuration))
                tween.GotoElapsed(local);
        }
        else if (tween.IsStarted && tween.Elapsed > 0f)
        {
            tween.GotoElapsed(0f);
        }
    }

    private void Backward(in Item item, float t)
    {
        if (item.Callback is { } callback)
        {
            if (item.At >= t && item.At < lastTime && !InJump)
                Fire(callback);
            return;
        }
        var tween = item.Tween!;
        if (tween.IsKilled || !tween.IsStarted)
            return;
        float local = Math.Clamp(t - item.At - tween.Delay, 0f, tween.FullDuration);
        if (local != tween.Elapsed)
            tween.GotoElapsed(local);
    }

    private readonly record struct Item(float At, Tween? Tween, Action? Callback);
}
