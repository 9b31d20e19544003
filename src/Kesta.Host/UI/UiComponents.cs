using Kesta.Engine.Scene;

namespace Kesta.Host.UI;

/// <summary>The user-interface and screen components that scene and template files (and scripts) may create by name.</summary>
internal static class UiComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<UIViewData>();
        ComponentRegistry.Register<GuideMask>();
        ComponentRegistry.Register<SafeAreaRect>();
        ComponentRegistry.Register<ScreenCutoutFixed>();
        ComponentRegistry.Register<ScreenFit>();
        ComponentRegistry.Register<FixedCameraToWidth>();
        ComponentRegistry.Register<TextMeshProOutline>();
        ComponentRegistry.Register<FpsUpdater>();
    }
}
