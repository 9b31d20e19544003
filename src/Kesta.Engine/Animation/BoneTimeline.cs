/*
 * Poses one bone's local rotation, position or scale from keyed values, which are offsets from the
 * setup pose, or factors of it for scale. Both Apply overloads find the place between keys once
 * with Locate, then read each channel there with ValueAt. They write only the local pose, so
 * Skeleton.UpdateWorldTransform must run afterwards.
 */
namespace Kesta.Engine.Animation;

/// <summary>Rotation, translation or scale of one bone, relative to its setup pose.</summary>
public sealed class BoneTimeline : Timeline
{
    /// <summary>
    /// Rotation stores one value per key, the other kinds two; the channel numbers read in Apply
    /// depend on this.
    /// </summary>
    internal BoneTimeline(BoneTimelineKind kind, int boneIndex, int keys)
        : base(keys, kind == BoneTimelineKind.Rotate ? 1 : 2)
    {
        Kind = kind;
        BoneIndex = boneIndex;
    }

    public BoneTimelineKind Kind { get; }

    public int BoneIndex { get; }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        if (alpha >= 1f && blend == MixBlend.Replace)
        {
            Apply(skeleton, time);
            return;
        }
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        // Needs at least one key, since Locate reads the first time unconditionally.
        var at = Locate(time);
        bool add = blend == MixBlend.Additive;
        switch (Kind)
        {
            case BoneTimelineKind.Rotate:
                float r = ValueAt(at, 0);
                // With setup 10, key 20, current 50 and alpha 0.5, replacing gives 40 and adding
                // gives 60.
                bone.Rotation = add ? bone.Rotation + r * alpha : bone.Rotation + (setup.Rotation + r - bone.Rotation) * alpha;
                break;
            case BoneTimelineKind.Translate:
                float x = ValueAt(at, 0), y = ValueAt(at, 1);
                bone.X = add ? bone.X + x * alpha : bone.X + (setup.X + x - bone.X) * alpha;
                bone.Y = add ? bone.Y + y * alpha : bone.Y + (setup.Y + y - bone.Y) * alpha;
                break;
            default:
                // Keys are factors, so the additive offset is the scaled result minus setup: setup
                // 2 and key 1.5 add 1 at alpha 1.
                float sx = setup.ScaleX * ValueAt(at, 0), sy = setup.ScaleY * ValueAt(at, 1);
                bone.ScaleX = add ? bone.ScaleX + (sx - setup.ScaleX) * alpha : bone.ScaleX + (sx - bone.ScaleX) * alpha;
                bone.ScaleY = add ? bone.ScaleY + (sy - setup.ScaleY) * alpha : bone.ScaleY + (sy - bone.ScaleY) * alpha;
                break;
        }
    }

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
            default:
                bone.ScaleX = setup.ScaleX * ValueAt(at, 0);
                bone.ScaleY = setup.ScaleY * ValueAt(at, 1);
                break;
        }
    }
}
