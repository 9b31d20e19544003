/*
 * Declares the script class SceneSkeleton, the component that shows a skeleton in the scene. Its
 * names match those of the CanvasSkeleton binding except that it has UnitsPerPixel and Color where
 * that one has Scale, so a script written for one cannot use those members on the other. Register
 * only records the lambdas; they run on the component a script holds.
 */
using Kesta.Engine.Animation;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Animation;

/// <summary>The scene skeleton component for scripts.</summary>
public static class SceneSkeletonBinding
{
    public static void Register(LuaBindings bindings) => bindings.Class<SceneSkeleton>("SceneSkeleton", c =>
    {
        // These two are read-only; scripts change the pose and the tracks through the returned
        // objects' own script classes.
        c.Property(nameof(SceneSkeleton.Skeleton), o => o.Skeleton);
        c.Property(nameof(SceneSkeleton.AnimationState), o => o.AnimationState);
        c.Property(nameof(SceneSkeleton.SkeletonData), o => o.SkeletonData, (o, v) => o.SkeletonData = v);
        c.Property(nameof(SceneSkeleton.InitialSkin), o => o.InitialSkin, (o, v) => o.InitialSkin = v);
        c.Property(nameof(SceneSkeleton.AnimationName), o => o.AnimationName, (o, v) => o.AnimationName = v);
        c.Property(nameof(SceneSkeleton.Loop), o => o.Loop, (o, v) => o.Loop = v);
        c.Property(nameof(SceneSkeleton.TimeScale), o => o.TimeScale, (o, v) => o.TimeScale = v);
        c.Property(nameof(SceneSkeleton.UnitsPerPixel), o => o.UnitsPerPixel, (o, v) => o.UnitsPerPixel = v);
        c.Property(nameof(SceneSkeleton.Color), o => o.Color, (o, v) => o.Color = v);
        c.Property(nameof(SceneSkeleton.Freeze), o => o.Freeze, (o, v) => o.Freeze = v);
        c.Method(nameof(SceneSkeleton.Initialize), (SceneSkeleton o) => o.Initialize());
        c.Method(nameof(SceneSkeleton.GetBoneWorldPosition), (SceneSkeleton o, string boneName) => o.GetBoneWorldPosition(boneName));
    });
}
