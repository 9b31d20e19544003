using Kesta.Host.Device;

public sealed partial class DeviceContainer
{
    // Reached only by the shell, through the engine's message delivery to this object's name.
    private void DuveCall(string _params)
    {
        // Shell events may carry the access key (a login or payment answer); the log line never does.
        XDebug.Log(SecretMask.Apply("DuveCall" + _params, DeviceService.GetAccessKey()));
        var looper = LuaLooper.Instance;
        if (looper._LuaFuncDevicesEvent is { } devicesEvent)
        {
            devicesEvent(_params);
            return;
        }
        // Not queued: the scripts take events only once they have bound their hook.
        bool exists = looper is not null;
        XDebug.Log("DuveCall" + exists + (exists && looper!._LuaFuncDevicesEvent is not null));
    }
}
