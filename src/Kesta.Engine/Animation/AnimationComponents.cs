using Kesta.Engine.Scene;

namespace Kesta.Engine.Animation;

/// <summary>Registers the skeleton components so scene and template files can name them.</summary>
public static class AnimationComponents
{
    private static int registered;

    /// <summary>Idempotent.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ComponentRegistry.Register<SceneSkeleton>();
        ComponentRegistry.Register<CanvasSkeleton>();
        ComponentRegistry.Register<BoneFollower>();
        ComponentRegistry.Register<BoneFollowerGraphic>();
    }
}
