/*
 * Keys hold offsets from the setup pose, or factors for scale, and Apply writes setup combined
 * with key straight into the bone. Nothing accumulates between calls, so applying the same time
 * twice gives the same pose.
 */
namespace Kesta.Engine.Animation;

/// <summary>Rotation, translation or scale of one bone, relative to its setup pose.</summary>
public sealed class BoneTimeline : Timeline
{
    internal BoneTimeline(BoneTimelineKind kind, int boneIndex, int keys)
        : base(keys, kind == BoneTimelineKind.Rotate ? 1 : 2)
    {
        Kind = kind;
        BoneIndex = boneIndex;
    }

    public BoneTimelineKind Kind { get; }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        var at = Locate(time);
        switch (Kind)
        {
            case BoneTimelineKind.Rotate:
                bone.Rotation = setup.Rotation + ValueAt(at, 0);
                break;
            case BoneTimelineKind.Translate:
                bone.X = setup.X + ValueAt(at, 0);
                bone.Y = setup.Y + ValueAt(at, 1);
                break;
            // Scale multiplies, so a key of 1 leaves the setup size: setup 2 with key 0.5 gives 1.
            default:
                bone.ScaleX = setup.ScaleX * ValueAt(at, 0);
                bone.ScaleY = setup.ScaleY * ValueAt(at, 1);
                break;
        }
    }
}
