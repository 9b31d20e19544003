/*
 * Registers SkeletonGraphic under its own script name, with the same member names as
 * CanvasSkeletonBinding declares, so script code can treat the two alike.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The user-interface skeleton component for scripts.</summary>
public static class SkeletonGraphicBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<SkeletonGraphic>("SkeletonGraphic", c =>
    {
        // Read-only for scripts, like AnimationState below: they change the objects' contents, not
        // which object the component holds.
        c.Property(nameof(SkeletonGraphic.Skeleton), o => o.Skeleton);
        c.Property(nameof(SkeletonGraphic.AnimationState), o => o.AnimationState);
        c.Property(nameof(SkeletonGraphic.SkeletonData), o => o.SkeletonData, (o, v) => o.SkeletonData = v);
        c.Property(nameof(SkeletonGraphic.InitialSkin), o => o.InitialSkin, (o, v) => o.InitialSkin = v);
        c.Property(nameof(SkeletonGraphic.AnimationName), o => o.AnimationName, (o, v) => o.AnimationName = v);
        c.Property(nameof(SkeletonGraphic.Loop), o => o.Loop, (o, v) => o.Loop = v);
        c.Property(nameof(SkeletonGraphic.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Property(nameof(SkeletonGraphic.Scale), o => o.Scale, (o, v) => o.Scale = v);
        c.Property(nameof(SkeletonGraphic.Freeze), o => o.Freeze, (o, v) => o.Freeze = v);
        c.Method(nameof(SkeletonGraphic.Initialize), (SkeletonGraphic o) => o.Initialize());
        // The bone name goes to the engine as given, with no check here, so it must match the name
        // used in the skeleton's data.
        c.Method(nameof(SkeletonGraphic.GetBoneWorldPosition), (SkeletonGraphic o, string boneName) => o.GetBoneWorldPosition(boneName));
    });
}
