namespace Kesta.Engine.Animation;

/// <summary>A named set of attachments, each under a slot and a name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> attachments = new();

    internal Skin(string name) => Name = name;

    public string Name { get; }

    internal void Add(int slotIndex, string name, RegionAttachment attachment) => attachments[(slotIndex, name)] = attachment;

    /// <summary>The attachment of that name for the slot, or null when this skin has none.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public override string ToString() => Name;
}
