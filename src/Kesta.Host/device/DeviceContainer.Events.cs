public sealed partial class DeviceContainer
{
    // Reached only by the shell, through the engine's message delivery to this object's name.
    private void DuveCall(string _params)
    {
        XDebug.Log("DuveCall" + _params);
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
