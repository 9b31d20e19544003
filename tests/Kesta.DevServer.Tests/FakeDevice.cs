/*
 * Answers device queries from the dictionary it is given and does nothing on native calls, so a
 * test chooses the environment and access key; without an "env" fact the environment is "test".
 */
namespace Kesta.DevServer.Tests;

/// <summary>A device service with fixed facts, for driving the backend client without a shell.</summary>
internal sealed class FakeDevice(Dictionary<string, string> facts) : IDeviceService
{
    public void Init()
    {
    }

    public void ListDeviceInfo()
    {
    }

    public string CallNative(string function, string _params) => "";

    public void CallNativeAsync(string function, string _params)
    {
    }

    /// <summary>
    /// Hands out the caller's own dictionary, so later changes to it show here.
    /// </summary>
    public Dictionary<string, string> GetDeviceInfos() => facts;

    public string GetDeviceInfo(string key, string defalutValue) => facts.TryGetValue(key, out var v) ? v : defalutValue;

    public string GetENV() => GetDeviceInfo("env", "test");

    public string GetAccessKey() => GetDeviceInfo("accessKey", "");

    public bool IsShenHe() => false;
}
