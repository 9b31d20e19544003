using Kesta.Host.Scripting;
using Kesta.Host.Device;
namespace Kesta.Host.Boot;

/// <summary>
/// Clears the script host's plain static state so that each test starts from a process that has just begun.
/// Persistent singletons need no reset: they recreate themselves once their scene object is gone.
/// </summary>
internal static class HostStatics
{
    public static void Reset()
    {
        LocatorContainer.ResetForTests();
        GameDataCache.ResetForTests();
        LuaLooper.ResetForTests();
        AddressableCatalogLoader.ResetForTests();
        DeviceStatics.Reset();
        AddressableEx.AddressableURL.Reset();
        Kesta.Host.UI.UiStatics.Reset();
        LuaLooper.Use(Kesta.Host.Bindings.HostBindings.Registry, () => LocatorContainer.Instance.LuaLoader);
        ScriptCallbackErrors.Install();
    }
}
