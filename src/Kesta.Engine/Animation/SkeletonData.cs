using Kesta.Engine.Rendering;

namespace Kesta.Engine.Animation;

/// <summary>
/// Everything a skeleton file describes, shared by every <see cref="Skeleton"/> made from it. Read one with
/// <see cref="SkeletonJson"/>; the format is in this folder's README.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, Skin> skinsByName;
    private readonly Dictionary<string, AnimationData> animationsByName;

    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Skin[] skins, EventData[] events, AnimationData[] animations, SpriteAtlas? atlas)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Events = events;
        Animations = animations;
        Atlas = atlas;
        skinsByName = skins.ToDictionary(s => s.Name, StringComparer.Ordinal);
        animationsByName = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        DefaultSkin = skinsByName.GetValueOrDefault("default");
    }

    public string Name { get; }

    /// <summary>Parents before children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>In setup draw order.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }

    /// <summary>The skin named "default": where attachments are looked up when the current skin lacks them.</summary>
    public Skin? DefaultSkin { get; }

    public IReadOnlyList<EventData> Events { get; }

    public IReadOnlyList<AnimationData> Animations { get; }

    /// <summary>The atlas the attachments' regions come from, when one was given.</summary>
    public SpriteAtlas? Atlas { get; }

    /// <summary>The one texture every attachment samples (an atlas of one page), or white.</summary>
    /// <remarks>Worked out once: the drawing code asks every frame.</remarks>
    public Texture2D Texture => texture ??= FindTexture();

    private Texture2D? texture;

    private Texture2D FindTexture()
    {
        foreach (var skin in Skins)
            foreach (var slot in Slots)
                if (FirstRegion(skin, slot) is { } t) return t;
        return Texture2D.White;
    }

    private Texture2D? FirstRegion(Skin skin, SlotData slot) =>
        slot.AttachmentName is { } n && skin.GetAttachment(slot.Index, n)?.Region is { } r ? r.Texture : null;

    public Skin? FindSkin(string name) => name is not null && skinsByName.TryGetValue(name, out var s) ? s : null;

    public AnimationData? FindAnimation(string name) => name is not null && animationsByName.TryGetValue(name, out var a) ? a : null;

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The animation of that name; an unknown name is an error that lists the known ones.</summary>
    public AnimationData RequireAnimation(string name) =>
        FindAnimation(name) ?? throw new ArgumentException(
            $"The skeleton '{Name}' has no animation '{name}' (it has: {string.Join(", ", Animations.Select(a => a.Name))}).", nameof(name));

    /// <summary>The skin of that name; an unknown name is an error that lists the known ones.</summary>
    public Skin RequireSkin(string name) =>
        FindSkin(name) ?? throw new ArgumentException(
            $"The skeleton '{Name}' has no skin '{name}' (it has: {string.Join(", ", Skins.Select(s => s.Name))}).", nameof(name));

    public override string ToString() => Name;
}
