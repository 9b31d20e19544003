namespace Kesta.Engine.Animation;

/// <summary>The colour of one slot (red, green, blue, alpha), which tints its attachment.</summary>
public sealed class ColorTimeline : Timeline
{
    internal ColorTimeline(int slotIndex, int keys) : base(keys, 4) => SlotIndex = slotIndex;

    public int SlotIndex { get; }

    /// <summary>Colours blend towards the keyed colour by alpha (an additive track tints as a replacing one does).</summary>
    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        if (alpha >= 1f)
        {
            Apply(skeleton, time);
            return;
        }
        var at = Locate(time);
        var slot = skeleton.Slots[SlotIndex];
        var c = slot.Color;
        slot.Color = new Color(
            c.R + (ValueAt(at, 0) - c.R) * alpha, c.G + (ValueAt(at, 1) - c.G) * alpha,
            c.B + (ValueAt(at, 2) - c.B) * alpha, c.A + (ValueAt(at, 3) - c.A) * alpha);
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var at = Locate(time);
        skeleton.Slots[SlotIndex].Color = new Color(ValueAt(at, 0), ValueAt(at, 1), ValueAt(at, 2), ValueAt(at, 3));
    }
}
