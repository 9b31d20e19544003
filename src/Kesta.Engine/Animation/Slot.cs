namespace Kesta.Engine.Animation;

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;
    private string? attachmentName;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        this.skeleton = skeleton;
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The attachment shown, from the current skin or else the default skin; null shows nothing.</summary>
    public RegionAttachment? Attachment { get; private set; }

    /// <summary>The name asked for, kept even when no skin has it, so that a later skin change can resolve it.</summary>
    public string? AttachmentName => attachmentName;

    /// <summary>Shows the attachment of that name (null for none), looked up in the current skin, then the default skin.</summary>
    public void SetAttachment(string? name)
    {
        if (name == attachmentName) return;
        attachmentName = name;
        Attachment = name is null ? null : skeleton.GetAttachment(Data.Index, name);
    }

    internal void Refresh() => Attachment = attachmentName is null ? null : skeleton.GetAttachment(Data.Index, attachmentName);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        attachmentName = Data.AttachmentName;
        Refresh();
    }

    public override string ToString() => Name;
}
