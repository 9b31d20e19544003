namespace Kesta.Engine.Animation;

/// <summary>A named animation: its timelines and its event keys in time order.</summary>
public sealed class AnimationData
{
    internal AnimationData(string name, Timeline[] timelines, AnimationEvent[] events, float duration)
    {
        Name = name;
        Timelines = timelines;
        Events = events;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds: the time of the last key of any timeline or event.</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>Sorted by time; keys at the same time keep the file's order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Poses the skeleton at that many seconds into the animation; properties no timeline keys are left as they are.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var t = (Timeline[])Timelines;
        for (int i = 0; i < t.Length; i++) t[i].Apply(skeleton, time);
    }

    /// <summary>Poses the skeleton part of the way at that time (see <see cref="Timeline.Apply(Skeleton, float, float, MixBlend)"/>).</summary>
    public void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var t = (Timeline[])Timelines;
        for (int i = 0; i < t.Length; i++) t[i].Apply(skeleton, time, alpha, blend);
    }

    public override string ToString() => Name;
}
