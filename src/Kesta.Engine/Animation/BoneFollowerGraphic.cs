using System.Numerics;
using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>
/// Keeps a user-interface object on a bone of a <see cref="CanvasSkeleton"/>: its layout rectangle's pivot at
/// the bone's origin, turned with it about Z when asked, after the skeleton has been posed for the frame.
/// </summary>
public sealed class BoneFollowerGraphic : ScriptBehaviour
{
    [Persistent] private CanvasSkeleton? canvasSkeleton;
    [Persistent] private string? boneName;
    [Persistent] private bool followRotation = true;

    public CanvasSkeleton? CanvasSkeleton { get => canvasSkeleton; set => canvasSkeleton = value; }

    public string? BoneName { get => boneName; set => boneName = value; }

    public bool FollowRotation { get => followRotation; set => followRotation = value; }

    public Bone? Bone => canvasSkeleton is { IsDestroyed: false, Skeleton: { } s } && boneName is not null ? s.FindBone(boneName) : null;

    protected internal override void OnAfterFrame() => Follow();

    public void Follow()
    {
        if (Bone is not { } bone) return;
        var owner = canvasSkeleton!.Transform;
        float k = canvasSkeleton.Scale;
        Transform.Position = owner.TransformPoint(new Vector3(bone.WorldX * k, bone.WorldY * k, 0f));
        if (followRotation)
            Transform.Rotation = owner.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bone.WorldRotation * (MathF.PI / 180f));
    }
}
