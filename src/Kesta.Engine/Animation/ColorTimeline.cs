namespace Kesta.Engine.Animation;

/// <summary>The colour of one slot (red, green, blue, alpha), which tints its attachment.</summary>
public sealed class ColorTimeline : Timeline
{
    internal ColorTimeline(int slotIndex, int keys) : base(keys, 4) => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var at = Locate(time);
        skeleton.Slots[SlotIndex].Color = new Color(ValueAt(at, 0), ValueAt(at, 1), ValueAt(at, 2), ValueAt(at, 3));
    }
}
