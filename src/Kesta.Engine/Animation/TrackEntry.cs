namespace Kesta.Engine.Animation;

/// <summary>An animation playing on one track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, AnimationData animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        AnimationEnd = animation.Duration;
    }

    public AnimationState State { get; }

    public int TrackIndex { get; }

    public AnimationData Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds: the animation's duration when the entry was made.</summary>
    public float AnimationEnd { get; set; }

    /// <summary>Seconds played on the track, across loops.</summary>
    public float TrackTime { get; set; }

    /// <summary>Multiplies the state's time step for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>How many times the animation has completed (loops passed, or 1 once a one-shot has ended).</summary>
    public int CompletedCount { get; internal set; }

    /// <summary>False once the entry was replaced on its track or the tracks were cleared.</summary>
    public bool IsCurrent => State.GetCurrent(TrackIndex) == this;

    /// <summary>The time within the animation that the pose shows.</summary>
    public float AnimationTime
    {
        get
        {
            if (AnimationEnd <= 0f) return 0f;
            if (!Loop) return MathF.Min(TrackTime, AnimationEnd);
            float t = TrackTime % AnimationEnd;
            // The last frame of a loop that lands exactly on the end shows the end pose, not the start.
            return t == 0f && TrackTime > 0f ? AnimationEnd : t;
        }
    }

    /// <summary>Raised each time the animation reaches its end: once for a one-shot, at every loop's end when looping.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event key of this entry's animation that the track passes.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Raised once when the entry leaves its track (replaced or cleared).</summary>
    public event Action<TrackEntry>? End;

    // Started is false until the first update, so that keys at time 0 are passed on it.
    internal bool Started;

    internal void RaiseComplete() => AnimationState.Guard(Complete, this);

    internal void RaiseEvent(AnimationEvent e) => AnimationState.Guard(Event, this, e);

    internal void RaiseEnd() => AnimationState.Guard(End, this);

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}";
}
