namespace Kesta.Engine.Animation;

/// <summary>What the scene and user-interface skeleton components share: making the skeleton and stepping it.</summary>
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

    public void Step(float delta)
    {
        if (Skeleton is not { } skeleton || State is not { } state) return;
        state.Update(delta);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
