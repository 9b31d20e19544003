using Kesta.Engine.Logging;

namespace Kesta.Engine.Animation;

/// <summary>
/// Tracks of playing animations over one skeleton data. <see cref="Update"/> advances time and raises the events
/// and completions passed; <see cref="Apply"/> poses a skeleton, lower tracks first, so a higher track's keys win.
/// </summary>
/// <remarks>
/// Handlers run inside <see cref="Update"/> and may set or clear tracks: an entry that leaves its track stops
/// raising at once, even within the same update. A handler that throws is logged at error level and the update
/// goes on, as with any engine callback; the handlers after it in the same event are skipped for that raise.
/// Nothing is allocated per update.
/// </remarks>
public sealed class AnimationState
{
    private TrackEntry?[] tracks = new TrackEntry?[4];
    private readonly Dictionary<(AnimationData From, AnimationData To), float> mixes = new();

    public AnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    /// <summary>Multiplies every time step.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of the cross-fade between two animations on a track when no pair's own is set; 0 by default.</summary>
    public float DefaultMix
    {
        get => defaultMix;
        set => defaultMix = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mix is a finite number of seconds of at least 0.");
    }

    private float defaultMix;

    /// <summary>Sets the cross-fade from one animation to another (by name), in seconds.</summary>
    public void SetMix(string from, string to, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A mix is a finite number of seconds of at least 0.");
        mixes[(Data.RequireAnimation(from), Data.RequireAnimation(to))] = duration;
    }

    /// <summary>The cross-fade used when <paramref name="to"/> replaces <paramref name="from"/> on a track.</summary>
    public float GetMix(AnimationData from, AnimationData to) => mixes.TryGetValue((from, to), out float d) ? d : defaultMix;

    /// <summary>One more than the highest track that has ever been set.</summary>
    public int TrackCount { get; private set; }

    /// <summary>Every event key passed on any track, after the entry's own handlers.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Every completion on any track, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Complete;

    public TrackEntry? GetCurrent(int trackIndex) =>
        (uint)trackIndex < (uint)tracks.Length ? tracks[trackIndex] : null;

    /// <summary>
    /// Plays the animation of that name on the track from its start, replacing what the track played. An unknown
    /// name is an error and leaves the track as it was.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return SetAnimation(trackIndex, Data.RequireAnimation(animationName), loop);
    }

    public TrackEntry SetAnimation(int trackIndex, AnimationData animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        if (trackIndex >= tracks.Length) Array.Resize(ref tracks, Math.Max(trackIndex + 1, tracks.Length * 2));
        var entry = new TrackEntry(this, trackIndex, animation, loop);
        var old = tracks[trackIndex];
        if (old is not null)
        {
            // A cross-fade: the old entry keeps playing under the new one until the mix has run.
            entry.MixDuration = GetMix(old.Animation, animation);
            if (entry.MixDuration > 0f)
            {
                // An entry replaced mid-fade fades out from where its own fade had got to: the older one is dropped.
                old.MixingFrom = null;
                entry.MixingFrom = old;
            }
        }
        tracks[trackIndex] = entry;
        if (trackIndex >= TrackCount) TrackCount = trackIndex + 1;
        old?.RaiseEnd();
        return entry;
    }

    /// <summary>Empties one track; the skeleton keeps the pose it has.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } old) return;
        tracks[trackIndex] = null;
        old.RaiseEnd();
    }

    /// <summary>Empties every track; the skeleton keeps the pose it has (nothing goes back to the setup pose).</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < TrackCount; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds, raising events and completions in time order.</summary>
    public void Update(float delta)
    {
        float step = delta * TimeScale;
        for (int i = 0; i < TrackCount; i++)
        {
            if (tracks[i] is not { } entry) continue;
            if (entry.MixingFrom is { } from)
            {
                // The fading entry's clock runs on without its events: it has left the track.
                from.TrackTime += step * from.TimeScale;
                entry.MixTime += step * entry.TimeScale;
                if (entry.MixTime >= entry.MixDuration) entry.MixingFrom = null;
            }
            Advance(entry, step * entry.TimeScale);
        }
    }

    /// <summary>Poses the skeleton from every track at its current time. Call <see cref="Skeleton.UpdateWorldTransform"/> after.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (int i = 0; i < TrackCount; i++)
        {
            if (tracks[i] is not { } entry) continue;
            if (entry.MixingFrom is { } from)
            {
                // The old pose at the track's alpha, then the new one over it by the share of the fade.
                from.Animation.Apply(skeleton, from.AnimationTime, entry.Alpha, from.Blend);
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Alpha * entry.MixShare, entry.Blend);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime, entry.Alpha, entry.Blend);
            }
        }
    }

    private void Advance(TrackEntry entry, float step)
    {
        float from = entry.TrackTime;
        float to = from + step;
        entry.TrackTime = to;
        bool fromInclusive = !entry.Started;
        entry.Started = true;
        float end = entry.AnimationEnd;
        if (!entry.Loop)
        {
            if (entry.CompletedCount > 0) return;
            if (!Pass(entry, from, MathF.Min(to, end), fromInclusive)) return;
            if (to >= end) Completed(entry);
            return;
        }
        if (end <= 0f)
        {
            // A zero-length loop completes on every update, passing its keys each time.
            if (Pass(entry, 0f, 0f, true)) Completed(entry);
            return;
        }
        long firstLoop = (long)MathF.Floor(from / end);
        long lastLoop = (long)MathF.Floor(to / end);
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            float start = k == firstLoop ? from - k * end : 0f;
            float stop = k == lastLoop ? to - k * end : end;
            if (!Pass(entry, start, stop, k != firstLoop || fromInclusive)) return;
            if (k < lastLoop && !Completed(entry)) return;
        }
    }

    /// <summary>Raises the keys with from &lt; time ≤ to (from ≤ time when inclusive); false when the entry left its track.</summary>
    private bool Pass(TrackEntry entry, float from, float to, bool inclusive)
    {
        var events = entry.Animation.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (!inclusive && e.Time == from)) continue;
            entry.RaiseEvent(e);
            if (!entry.IsCurrent) return false;
            Guard(Event, entry, e);
            if (!entry.IsCurrent) return false;
        }
        return true;
    }

    private bool Completed(TrackEntry entry)
    {
        entry.CompletedCount++;
        entry.RaiseComplete();
        if (!entry.IsCurrent) return false;
        Guard(Complete, entry);
        return entry.IsCurrent;
    }

    internal static void Guard(Action<TrackEntry>? handler, TrackEntry entry)
    {
        if (handler is null) return;
        try { handler(entry); }
        catch (Exception e) { Log.CallbackError($"a handler of '{entry}'", e); }
    }

    internal static void Guard(Action<TrackEntry, AnimationEvent>? handler, TrackEntry entry, AnimationEvent ev)
    {
        if (handler is null) return;
        try { handler(entry, ev); }
        catch (Exception e) { Log.CallbackError($"a handler of the event '{ev.Name}' of '{entry}'", e); }
    }
}
