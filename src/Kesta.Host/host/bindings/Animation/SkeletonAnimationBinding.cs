/*
 * Registers SkeletonAnimation under its own script name, with the same member names as
 * SceneSkeletonBinding declares, so a script can drive either component with the same code.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The scene skeleton component for scripts.</summary>
public static class SkeletonAnimationBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<SkeletonAnimation>("SkeletonAnimation", c =>
    {
        // The skeleton and the animation state can be read but not replaced; what a script changes
        // on them goes through their own script classes.
        c.Property(nameof(SkeletonAnimation.Skeleton), o => o.Skeleton);
        c.Property(nameof(SkeletonAnimation.AnimationState), o => o.AnimationState);
        c.Property(nameof(SkeletonAnimation.SkeletonData), o => o.SkeletonData, (o, v) => o.SkeletonData = v);
        c.Property(nameof(SkeletonAnimation.InitialSkin), o => o.InitialSkin, (o, v) => o.InitialSkin = v);
        c.Property(nameof(SkeletonAnimation.AnimationName), o => o.AnimationName, (o, v) => o.AnimationName = v);
        c.Property(nameof(SkeletonAnimation.Loop), o => o.Loop, (o, v) => o.Loop = v);
        c.Property(nameof(SkeletonAnimation.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Property(nameof(SkeletonAnimation.UnitsPerPixel), o => o.UnitsPerPixel, (o, v) => o.UnitsPerPixel = v);
        c.Property(nameof(SkeletonAnimation.Color), o => o.Color, (o, v) => o.Color = v);
        c.Property(nameof(SkeletonAnimation.Freeze), o => o.Freeze, (o, v) => o.Freeze = v);
        // A separate step for the script: assigning SkeletonData, InitialSkin or AnimationName
        // through the bindings above only forwards the value to the component.
        c.Method(nameof(SkeletonAnimation.Initialize), (SkeletonAnimation o) => o.Initialize());
        c.Method(nameof(SkeletonAnimation.GetBoneWorldPosition), (SkeletonAnimation o, string boneName) => o.GetBoneWorldPosition(boneName));
    });
}
