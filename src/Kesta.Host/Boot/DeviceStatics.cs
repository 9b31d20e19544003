using Kesta.Host.Net;
using Kesta.Host.Device;
namespace Kesta.Host.Boot;

/// <summary>
/// Clears the plain static state of the device bridge and the backend client, for test fixtures that start each
/// test from a fresh process state. The device container itself recreates itself once its object is gone.
/// </summary>
internal static class DeviceStatics
{
    public static void Reset()
    {
        NetLogic.ResetForTests();
        NetLogic.AttemptTimeout = TimeSpan.FromSeconds(5);
        BackendSettings.ResetForTests();
        JavaBridge.ResetForTests();
        DeviceContainer.ResetForTests();
    }
}
