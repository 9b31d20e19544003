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

    /// <summary>How much say the track has over the pose below it, 0 to 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A track's alpha is from 0 to 1.");
    }

    private float alpha = 1f;

    /// <summary>Replacing (the default) or additive: an additive entry adds its offsets to the tracks below.</summary>
    public MixBlend Blend { get; set; }

    /// <summary>The entry this one is fading in over, until the cross-fade ends; null otherwise.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Seconds of the cross-fade from <see cref="MixingFrom"/>; 0 for none.</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the cross-fade played so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>How far the cross-fade has come, 0 to 1 (1 without one).</summary>
    public float MixShare => MixingFrom is null || MixDuration <= 0f ? 1f : MathF.Min(1f, MixTime / MixDuration);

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
