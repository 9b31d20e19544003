using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>What the scene and user-interface skeleton components share: making the skeleton, stepping it and finding its bones in the world.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    /// <summary>Makes a fresh skeleton and state for the data (or none for null), with the start skin and animation.</summary>
    public void Initialize(SkeletonData? data, string? skin, string? animation, bool loop)
    {
        Skeleton = null;
        State = null;
        if (data is null) return;
        var skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(skin)) skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
        var state = new AnimationState(data);
        if (!string.IsNullOrEmpty(animation)) state.SetAnimation(0, animation, loop);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        Skeleton = skeleton;
        State = state;
    }

    /// <summary>
    /// A bone's origin in world space, its skeleton units times <paramref name="unitScale"/> in the transform's XY
    /// plane; null when there is no skeleton or no such bone.
    /// </summary>
    public Vector3? BoneWorldPosition(Transform transform, string boneName, float unitScale)
    {
        if (Skeleton?.FindBone(boneName) is not { } bone) return null;
        return transform.TransformPoint(new Vector3(bone.WorldX * unitScale, bone.WorldY * unitScale, 0f));
    }

    public void Step(float delta)
    {
        if (Skeleton is not { } skeleton || State is not { } state) return;
        state.Update(delta);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
