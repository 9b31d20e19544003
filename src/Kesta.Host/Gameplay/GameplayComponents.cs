using GamePlay;
using Kesta.Engine.Scene;

namespace Kesta.Host.Gameplay;

/// <summary>Registers the puzzle's components and the yarn line so that templates and scripts can name them.</summary>
public static class GameplayComponents
{
    private static int registered;

    /// <summary>Idempotent; called before the script bindings are built.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        ComponentRegistry.Register<BoxItem>();
        ComponentRegistry.Register<BoxSlot>();
        ComponentRegistry.Register<GameItem>();
        ComponentRegistry.Register<LayerGroup>();
        ComponentRegistry.Register<LockBoxItem>();
        ComponentRegistry.Register<ObjectItem>();
        ComponentRegistry.Register<SlotItem>();
        ComponentRegistry.Register<YarnSimulation>();
    }
}
