using Kesta.Engine.Scene;

/// <summary>
/// The persistent owner of the device service: forwards the scripts' device calls, carries the platform flags,
/// and receives the shell's event messages (its scene object's name is the address the shell sends them to).
/// </summary>
public sealed partial class DeviceContainer : ScriptBehaviour
{
    public const string ObjectName = "DeviceContainer";

    internal static readonly PersistentSingleton<DeviceContainer> Persistent = new(ObjectName);
    private IDeviceService? deviceService;

#pragma warning disable CA1051 // Plain fields: the scripts read and write them.
    public bool IsEditor;
    public bool IsAndroid = true;
    public bool IsIOS;
    public bool IsLocalDataMode;
#pragma warning restore CA1051

    /// <summary>The container; made again (with a fresh object kept across scene loads) once the previous one is destroyed.</summary>
    public static DeviceContainer Instance => Persistent.Instance;

    /// <summary>The access key the device service holds, if there is one yet; makes neither the container nor its service.</summary>
    internal static string? CurrentAccessKey =>
        Persistent.Existing?.deviceService is { } service ? service.GetAccessKey() : null;

    /// <summary>The service, an <see cref="AndroidDeviceService"/> made on first read.</summary>
    public IDeviceService DeviceService => deviceService ??= new AndroidDeviceService();

    public string CallNative(string function, string _params) => DeviceService.CallNative(function, _params);

    public void CallNativeAsync(string function, string _params) => DeviceService.CallNativeAsync(function, _params);

    public string GetDeviceInfo(string key, string defalutValue) => DeviceService.GetDeviceInfo(key, defalutValue);

    public string GetAppVersion() => GetDeviceInfo("appVersion", "1.0.0");

    public bool IsShenHe() => DeviceService.IsShenHe();

    internal static void ResetForRun() => _ = Persistent.Forget();
}
