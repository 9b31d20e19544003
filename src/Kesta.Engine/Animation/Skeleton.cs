namespace Kesta.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with their current pose and world transforms, slots
/// with their colour and attachment, the draw order and the current skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly Slot[] drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }
        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index], this);
        drawOrder = (Slot[])slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Parents before children, as in the data.</summary>
    public IReadOnlyList<Bone> Bones => bones;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The slots in the order they are drawn, first drawn first (furthest back).</summary>
    public IReadOnlyList<Slot> DrawOrder => drawOrder;

    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;

    /// <summary>The current skin, or null for the default skin only.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>
    /// Switches to the skin of that name: every slot shows the new skin's attachment of the name it showed (falling
    /// back to the default skin). An unknown name is an error and leaves the skin as it was.
    /// </summary>
    public void SetSkin(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        SetSkin(Data.RequireSkin(name));
    }

    /// <summary>Switches to the skin (null: the default skin only), as <see cref="SetSkin(string)"/>.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var s in slots) s.Refresh();
    }

    /// <summary>The attachment for the slot from the current skin, else from the default skin, else null.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    public Bone? FindBone(string name)
    {
        foreach (var b in bones) if (b.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in slots) if (s.Name == name) return s;
        return null;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    /// <summary>Colours, attachments and draw order back to the setup pose.</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            drawOrder[i] = slots[i];
            slots[i].SetToSetupPose();
        }
    }

    /// <summary>Works out every bone's world transform from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
    }
}
