using System.Diagnostics.CodeAnalysis;

/// <summary>The host's bridge to the app shell: device facts, native calls by name, review mode.</summary>
[SuppressMessage("Naming", "CA1716", Justification = "The scripts bind to these names.")]
public interface IDeviceService
{
    void Init();

    void ListDeviceInfo();

    string CallNative(string function, string _params);

    void CallNativeAsync(string function, string _params);

    /// <summary>The live fact table, not a copy: a refresh puts a new one in its place.</summary>
    Dictionary<string, string> GetDeviceInfos();

    string GetDeviceInfo(string key, string defalutValue);

    string GetENV();

    string GetAccessKey();

    bool IsShenHe();
}
