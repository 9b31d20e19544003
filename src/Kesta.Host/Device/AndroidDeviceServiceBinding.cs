/*
 * Lets Lua scripts call the device service, by registering AndroidDeviceService with the methods
 * of its interface. Scripts get the object itself from the DeviceService property of
 * DeviceContainer. The Lua names come from nameof, so renaming an interface member also changes
 * what scripts must call.
 */
using Kesta.Lua.Binding;

namespace Kesta.Host.Device;

public static class AndroidDeviceServiceBinding
{
    public static void Register(LuaBindings bindings)
    {
        // The service's runtime type: the bridge finds bindings by class, not by interface.
        bindings.Class<AndroidDeviceService>("AndroidDeviceService", c =>
        {
            c.Method(nameof(IDeviceService.Init), o => o.Init());
            c.Method(nameof(IDeviceService.ListDeviceInfo), o => o.ListDeviceInfo());
            // The last argument defaults to null, and null is passed on as empty text.
            c.Method(nameof(IDeviceService.CallNative), (AndroidDeviceService o, string function, string? p) => o.CallNative(function, p ?? "")).Defaults((object?)null);
            c.Method(nameof(IDeviceService.CallNativeAsync), (AndroidDeviceService o, string function, string? p) => o.CallNativeAsync(function, p ?? "")).Defaults((object?)null);
            c.Method(nameof(IDeviceService.GetDeviceInfos), o => o.GetDeviceInfos());
            // Without a default from the script, a missing fact gives empty text and not null.
            c.Method(nameof(IDeviceService.GetDeviceInfo), (AndroidDeviceService o, string key, string? defaultValue) => o.GetDeviceInfo(key, defaultValue ?? "")).Defaults((object?)null);
            c.Method(nameof(IDeviceService.GetENV), o => o.GetENV());
            c.Method(nameof(IDeviceService.GetAccessKey), o => o.GetAccessKey());
            c.Method(nameof(IDeviceService.IsShenHe), o => o.IsShenHe());
        });
    }
}
