/*
 * Declares the script class CanvasSkeleton, the component that shows a skeleton in the user
 * interface. Scripts set its data, skin, animation and playback options here, then reach the live
 * pose and the tracks through Skeleton and AnimationState, which have script classes of their own.
 * The scene counterpart, SceneSkeleton, is bound with nearly the same names, so a change to the
 * shared ones usually belongs in both.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The user-interface skeleton component for scripts.</summary>
public static class CanvasSkeletonBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<CanvasSkeleton>("CanvasSkeleton", c =>
    {
        // Skeleton and AnimationState have no setters: scripts may use the objects the component
        // holds but cannot replace them.
        c.Property(nameof(CanvasSkeleton.Skeleton), o => o.Skeleton);
        c.Property(nameof(CanvasSkeleton.AnimationState), o => o.AnimationState);
        c.Property(nameof(CanvasSkeleton.SkeletonData), o => o.SkeletonData, (o, v) => o.SkeletonData = v);
        c.Property(nameof(CanvasSkeleton.InitialSkin), o => o.InitialSkin, (o, v) => o.InitialSkin = v);
        c.Property(nameof(CanvasSkeleton.AnimationName), o => o.AnimationName, (o, v) => o.AnimationName = v);
        c.Property(nameof(CanvasSkeleton.Loop), o => o.Loop, (o, v) => o.Loop = v);
        c.Property(nameof(CanvasSkeleton.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Property(nameof(CanvasSkeleton.Scale), o => o.Scale, (o, v) => o.Scale = v);
        c.Property(nameof(CanvasSkeleton.Freeze), o => o.Freeze, (o, v) => o.Freeze = v);
        c.Method(nameof(CanvasSkeleton.Initialize), (CanvasSkeleton o) => o.Initialize());
        c.Method(nameof(CanvasSkeleton.GetBoneWorldPosition), (CanvasSkeleton o, string boneName) => o.GetBoneWorldPosition(boneName));
    });
}
