/*
 * Declares the script class Skeleton, which lets scripts change the skin, find bones and slots by
 * name, and return the pose to its setup state as a whole or for bones or slots alone.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>A posed skeleton for scripts: its skin, bones and slots.</summary>
public static class SkeletonBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<Skeleton>("Skeleton", c =>
    {
        // Scripts see the skin as a name, not as an object, and get null when no skin is set.
        // SetSkin takes a name as well.
        c.Property("SkinName", o => o.Skin?.Name);
        c.Method(nameof(Skeleton.SetSkin), (Skeleton o, string name) => o.SetSkin(name));
        c.Method(nameof(Skeleton.FindBone), (Skeleton o, string name) => o.FindBone(name));
        c.Method(nameof(Skeleton.FindSlot), (Skeleton o, string name) => o.FindSlot(name));
        c.Method(nameof(Skeleton.SetToSetupPose), (Skeleton o) => o.SetToSetupPose());
        c.Method(nameof(Skeleton.SetBonesToSetupPose), (Skeleton o) => o.SetBonesToSetupPose());
        c.Method(nameof(Skeleton.SetSlotsToSetupPose), (Skeleton o) => o.SetSlotsToSetupPose());
        c.Method(nameof(Skeleton.UpdateWorldTransform), (Skeleton o) => o.UpdateWorldTransform());
    });
}
