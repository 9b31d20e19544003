using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>
/// Keeps this object on a bone of a scene skeleton: at the bone's origin, turned with it about Z (and scaled with
/// it when asked), after the skeleton has been posed for the frame.
/// </summary>
public sealed class BoneFollower : ScriptBehaviour
{
    [Persistent] private SceneSkeleton? sceneSkeleton;
    [Persistent] private string? boneName;
    [Persistent] private bool followRotation = true;
    [Persistent] private bool followScale;

    public SceneSkeleton? SceneSkeleton { get => sceneSkeleton; set => sceneSkeleton = value; }

    public string? BoneName { get => boneName; set => boneName = value; }

    public bool FollowRotation { get => followRotation; set => followRotation = value; }

    public bool FollowScale { get => followScale; set => followScale = value; }

    /// <summary>The bone followed this frame, or null when the skeleton, or the bone, is missing.</summary>
    public Bone? Bone => sceneSkeleton is { IsDestroyed: false, Skeleton: { } s } && boneName is not null ? s.FindBone(boneName) : null;

    protected internal override void OnAfterFrame() => Follow();

    /// <summary>Moves the object onto the bone now; without a bone it stays where it is.</summary>
    public void Follow()
    {
        if (Bone is not { } bone) return;
        var owner = sceneSkeleton!.Transform;
        float k = sceneSkeleton.UnitsPerPixel;
        Transform.Position = owner.TransformPoint(new Vector3(bone.WorldX * k, bone.WorldY * k, 0f));
        if (followRotation)
            Transform.Rotation = owner.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.WorldRotation * (MathF.PI / 180f));
        if (followScale)
            Transform.LocalScale = new Vector3(bone.WorldScaleX, bone.WorldScaleY, 1f);
    }
}
