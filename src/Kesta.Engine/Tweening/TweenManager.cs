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
                if (t.IsComplete)
                {
                    t.KillCore();
                    continue;
                }
                if (!t.IsPlaying)
                    continue;
                try
                {
                    if (t.Target is { IsDestroyed: true })
                    {
                        t.KillCore();
                        continue;
                    }
                    t.Advance(t.IgnoreTimeScale ? unscaledDelta : delta);
                    if (t.IsComplete)
                        t.KillCore();
                }
                catch (Exception e)
                {
                    // A tween whose setter fails would fail every frame: report it once and end it.
                    Log.Error(e.ToString());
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
