/*
 * Declares the script class BoneFollower, which ties a scene object to a bone of a SceneSkeleton.
 * A script chooses the skeleton and the bone name, switches rotation and scale following on or
 * off, and can call Follow itself.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The scene bone follower for scripts.</summary>
public static class BoneFollowerBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<BoneFollower>("BoneFollower", c =>
    {
        c.Property(nameof(BoneFollower.SceneSkeleton), o => o.SceneSkeleton, (o, v) => o.SceneSkeleton = v);
        c.Property(nameof(BoneFollower.BoneName), o => o.BoneName, (o, v) => o.BoneName = v);
        c.Property(nameof(BoneFollower.FollowRotation), o => o.FollowRotation, (o, v) => o.FollowRotation = v);
        c.Property(nameof(BoneFollower.FollowScale), o => o.FollowScale, (o, v) => o.FollowScale = v);
        // Read-only: a script picks the bone by assigning BoneName, not here.
        c.Property(nameof(BoneFollower.Bone), o => o.Bone);
        c.Method(nameof(BoneFollower.Follow), (BoneFollower o) => o.Follow());
    });
}
