using Kesta.Engine.Logging;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Tweening;

/// <summary>
/// The running tweens of one engine runtime (<c>runtime.Tweens</c>). The frame loop advances them once per frame
/// (normal, then late) before drawing, and the fixed ones once per fixed step. A frame allocates nothing: the tweens
/// live in one array that is compacted in place.
/// </summary>
public sealed class TweenManager
{
    private readonly FrameTime time;
    private Tween[] tweens = new Tween[64];
    private int count;
    private int updating;

    public TweenManager(FrameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
    }

    /// <summary>The ease of tweens made from now on, until they set their own. <see cref="Ease.OutQuad"/> by default.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Which tweens made from now on play on their own. <see cref="AutoPlay.All"/> by default.</summary>
    public AutoPlay DefaultAutoPlay { get; set; } = AutoPlay.All;

    /// <summary>Whether tweens made from now on go away when they complete. True by default.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>What the tween layer logs.</summary>
    public LogBehaviour LogBehaviour { get; set; } = LogBehaviour.Default;

    /// <summary>Top-level tweens that are still active (sequences count once, with their contents).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
                if (IsOwnEntry(tweens[i]) && !tweens[i].IsComplete) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (count == tweens.Length)
            Array.Resize(ref tweens, tweens.Length * 2);
        tweens[count++] = tween;
    }

    /// <summary>The frame's step: normal tweens, then late ones.</summary>
    public void RunFrame()
    {
        Update(UpdateType.Normal, time.FrameDeltaTime, time.UnscaledDeltaTime);
        Update(UpdateType.Late, time.FrameDeltaTime, time.UnscaledDeltaTime);
    }

    /// <summary>The fixed step's share: fixed tweens advance by one fixed step.</summary>
    public void RunFixedStep() => Update(UpdateType.Fixed, time.FixedDeltaTime, time.FixedDeltaTime);

    /// <summary>Advances the tweens of <paramref name="type"/>: those on real time by <paramref name="unscaledDelta"/>, the others by <paramref name="delta"/>.</summary>
    public void Update(UpdateType type, float delta, float unscaledDelta)
    {
        updating++;
        try
        {
            // Tweens made by callbacks during the pass land past n and begin with the next pass.
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!IsOwnEntry(t) || t.UpdateType != type)
                    continue;
                if (t.IsComplete && !t.IsBackwards)
                {
                    // Completed outside a pass (Complete, Goto): it goes now, or waits at its end.
                    if (t.AutoKill) t.KillCore();
                    else if (t.IsPlaying) t.Pause();
                    continue;
                }
                if (!t.IsPlaying)
                    continue;
                try
                {
                    if (t.Target is { IsDestroyed: true })
                    {
                        if (LogBehaviour == LogBehaviour.Verbose)
                            Log.Info("Tween ended: its target was destroyed");
                        t.KillCore();
                        continue;
                    }
                    t.Advance(t.IgnoreTimeScale ? unscaledDelta : delta);
                    if (t.IsComplete && !t.IsBackwards)
                    {
                        if (t.AutoKill) t.KillCore();
                        else t.Pause();
                    }
                }
                catch (Exception e)
                {
                    // A tween whose setter fails would fail every frame: report it once and end it.
                    Log.CallbackError("tween callback", e);
                    t.KillCore();
                }
            }
        }
        finally
        {
            updating--;
        }
        if (updating == 0)
            Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/> (for a scene object: also its components); returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsOwnEntry(t) && Matches(t, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every top-level tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsOwnEntry(t))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every top-level tween whose id is <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsOwnEntry(t) && HasId(t, id))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public int PauseById(object id) => ForEachId(id, static t => t.Pause());

    public int PlayById(object id) => ForEachId(id, static t => t.Play());

    public int RestartById(object id) => ForEachId(id, static t => t.Restart());

    public int RewindById(object id) => ForEachId(id, static t => t.Rewind());

    public int PlayBackwardsById(object id) => ForEachId(id, static t => t.PlayBackwards());

    public int PlayForwardById(object id) => ForEachId(id, static t => t.PlayForward());

    public int CompleteById(object id) => ForEachId(id, static t => { t.Complete(); return t; });

    /// <summary>The active top-level tweens whose id is <paramref name="id"/>.</summary>
    public List<Tween> TweensById(object id)
    {
        var found = new List<Tween>();
        for (int i = 0; i < count; i++)
            if (IsOwnEntry(tweens[i]) && HasId(tweens[i], id))
                found.Add(tweens[i]);
        return found;
    }

    /// <summary>Whether an active top-level tween that has not completed has the id <paramref name="id"/>.</summary>
    public bool IsTweeningId(object id)
    {
        for (int i = 0; i < count; i++)
            if (IsOwnEntry(tweens[i]) && HasId(tweens[i], id) && !tweens[i].IsComplete)
                return true;
        return false;
    }

    /// <summary>Runs <paramref name="action"/> on every top-level tween of <paramref name="target"/> (as <see cref="Kill(EngineObject, bool)"/> matches them).</summary>
    public int ForTarget(EngineObject target, Func<Tween, Tween> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int end = count;
        for (int i = 0; i < end; i++)
            if (IsOwnEntry(tweens[i]) && Matches(tweens[i], target))
            {
                action(tweens[i]);
                n++;
            }
        return n;
    }

    private int ForEachId(object id, Func<Tween, Tween> action)
    {
        ArgumentNullException.ThrowIfNull(id);
        id = NormalizeId(id)!;
        int n = 0;
        // Callbacks run by the action may add tweens; only those present now are visited.
        int end = count;
        for (int i = 0; i < end; i++)
            if (IsOwnEntry(tweens[i]) && Equals(tweens[i].Id, id))
            {
                action(tweens[i]);
                n++;
            }
        return n;
    }

    private static bool HasId(Tween t, object id) => t.Id is not null && Equals(t.Id, NormalizeId(id));

    /// <summary>Numbers of any type as one type, so an id set as 3 matches 3.0 from a script.</summary>
    internal static object? NormalizeId(object? id) => id switch
    {
        null or string => id,
        sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal =>
            Convert.ToDouble(id, System.Globalization.CultureInfo.InvariantCulture),
        _ => id,
    };

    public int PauseAll() => ForEachOwn(static t => t.Pause());

    public int PlayAll() => ForEachOwn(static t => t.Play());

    /// <summary>Whether a running tween has <paramref name="target"/> (or, for a scene object, one of its components) as its target.</summary>
    public bool IsTweening(EngineObject target)
    {
        for (int i = 0; i < count; i++)
            if (IsOwnEntry(tweens[i]) && Matches(tweens[i], target) && !tweens[i].IsComplete)
                return true;
        return false;
    }

    private int ForEachOwn(Func<Tween, Tween> action)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (IsOwnEntry(tweens[i]))
            {
                action(tweens[i]);
                n++;
            }
        return n;
    }

    private static bool Matches(Tween t, EngineObject target) =>
        ReferenceEquals(t.Target, target)
        || (target is SceneObject obj && t.Target is Component { IsDestroyed: false } c && ReferenceEquals(c.SceneObject, obj));

    private static bool IsOwnEntry(Tween t) => !t.IsKilled && t.ParentSequence is null;

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (IsOwnEntry(t))
                tweens[kept++] = t;
        }
        Array.Clear(tweens, kept, count - kept);
        count = kept;
    }
}
