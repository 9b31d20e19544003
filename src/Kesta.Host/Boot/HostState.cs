using Kesta.Host.Net;
using Kesta.Host.Device;
using Kesta.Host.Scripting;

namespace Kesta.Host.Boot;

/// <summary>
/// The host's per-run state: the singletons the scripts reach (looper, locators, backend client, device container,
/// catalog loader, table cache), the settings in force, the shell's registered classes and the plain static caches.
/// A run begins from a process that has just begun, also when one process runs more than once (tests, benchmarks):
/// nothing of an earlier run may carry its addresses, keys, scripts or Lua state into the next.
/// </summary>
/// <remarks>
/// The boot begins and ends every run; code that drives the host without the boot (a test's engine, a benchmark)
/// calls the same two steps. Persistent scene-object singletons need no reset of their own beyond this: they make
/// themselves again once their scene object is gone.
/// </remarks>
public static class HostState
{
    /// <summary>
    /// Starts a run afresh. <paramref name="scripts"/> replaces the content's script locator for the whole run (a
    /// host driven without content); null reads the scripts from the content, as a real start does.
    /// </summary>
    public static void BeginRun(ILuaLocator? scripts = null)
    {
        Clear();
        LocatorContainer.ResetForRun(scripts);
        // The script host sits below the bindings: it is handed them, and where its scripts come from, for the run.
        LuaLooper.Use(Kesta.Host.Bindings.HostBindings.Registry, () => LocatorContainer.Instance.LuaLoader);
        ScriptCallbackErrors.Install();
    }

    /// <summary>Ends a run: the scripts' Lua state is closed and no singleton of the run stays reachable.</summary>
    public static void EndRun()
    {
        Clear();
        LocatorContainer.ResetForRun(null);
    }

    private static void Clear()
    {
        LuaLooper.ResetForRun();
        GameDataCache.ResetForRun();
        AddressableCatalogLoader.ResetForRun();
        NetLogic.ResetForRun();
        DeviceContainer.ResetForRun();
        JavaBridge.ResetForRun();
        // The settings go before the content address, which is read from the settings in force.
        BackendSettings.ResetForRun();
        AddressableEx.AddressableURL.Reset();
        SafeAreaRect.ResetForRun();
    }
}
