/*
 * Registers DeviceContainer with the Lua bindings, so that scripts can fetch the container, read
 * and write its platform flags and make device calls. The calls go on to the container's own
 * methods, which hand them to its device service.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Device;

/// <summary>Scripts reach the device bridge as <c>CS.DeviceContainer</c> and its service through <c>DeviceService</c>.</summary>
public static class DeviceContainerBinding
{
    public static void Register(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Class<DeviceContainer>("DeviceContainer", c =>
        {
            // Instance is read inside the lambda, so a container made again after its scene object
            // was destroyed is the one returned.
            c.StaticProperty(nameof(DeviceContainer.Instance), () => DeviceContainer.Instance);
            // The first read makes the service but does not run its Init; native calls throw until
            // Init has run.
            c.Property(nameof(DeviceContainer.DeviceService), o => o.DeviceService);
            c.Field(nameof(DeviceContainer.IsEditor), o => o.IsEditor, (o, v) => o.IsEditor = v);
            c.Field(nameof(DeviceContainer.IsAndroid), o => o.IsAndroid, (o, v) => o.IsAndroid = v);
            c.Field(nameof(DeviceContainer.IsIOS), o => o.IsIOS, (o, v) => o.IsIOS = v);
            c.Field(nameof(DeviceContainer.IsLocalDataMode), o => o.IsLocalDataMode, (o, v) => o.IsLocalDataMode = v);
            c.Method(nameof(DeviceContainer.CallNative), (DeviceContainer o, string function, string? p) => o.CallNative(function, p ?? "")).Defaults((object?)null);
            c.Method(nameof(DeviceContainer.CallNativeAsync), (DeviceContainer o, string function, string? p) => o.CallNativeAsync(function, p ?? "")).Defaults((object?)null);
            // A default left out becomes empty text here, whereas GetAppVersion falls back to
            // "1.0.0".
            c.Method(nameof(DeviceContainer.GetDeviceInfo), (DeviceContainer o, string key, string? defaultValue) => o.GetDeviceInfo(key, defaultValue ?? "")).Defaults((object?)null);
            c.Method(nameof(DeviceContainer.GetAppVersion), o => o.GetAppVersion());
            c.Method(nameof(DeviceContainer.IsShenHe), o => o.IsShenHe());
        });
    }
}
