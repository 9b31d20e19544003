namespace Kesta.Engine.Animation;

/// <summary>Which attachment one slot shows; it changes at each key (a null name shows nothing).</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] names;

    internal AttachmentTimeline(int slotIndex, int keys) : base(keys, 1)
    {
        SlotIndex = slotIndex;
        names = new string?[keys];
    }

    public int SlotIndex { get; }

    internal void SetName(int key, string? name) => names[key] = name;

    /// <summary>An attachment cannot be half shown: it changes once the track has at least half its say.</summary>
    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        if (alpha >= 0.5f) Apply(skeleton, time);
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var times = Times;
        if (time < times[0]) return;
        int k = time >= times[^1] ? times.Length - 1 : KeyBefore(time);
        skeleton.Slots[SlotIndex].SetAttachment(names[k]);
    }
}
