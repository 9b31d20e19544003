/*
 * Declares the script class BoneFollowerGraphic, the counterpart of BoneFollower whose source is a
 * CanvasSkeleton. It offers a rotation switch but, unlike the scene follower's binding, no scale
 * switch.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The user-interface bone follower for scripts.</summary>
public static class BoneFollowerGraphicBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<BoneFollowerGraphic>("BoneFollowerGraphic", c =>
    {
        c.Property(nameof(BoneFollowerGraphic.CanvasSkeleton), o => o.CanvasSkeleton, (o, v) => o.CanvasSkeleton = v);
        c.Property(nameof(BoneFollowerGraphic.BoneName), o => o.BoneName, (o, v) => o.BoneName = v);
        c.Property(nameof(BoneFollowerGraphic.FollowRotation), o => o.FollowRotation, (o, v) => o.FollowRotation = v);
        // Read-only, as in the scene follower: the choice of bone goes through BoneName.
        c.Property(nameof(BoneFollowerGraphic.Bone), o => o.Bone);
        c.Method(nameof(BoneFollowerGraphic.Follow), (BoneFollowerGraphic o) => o.Follow());
    });
}
