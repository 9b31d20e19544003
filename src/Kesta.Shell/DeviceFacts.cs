using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Kesta.Shell;

/// <summary>The device facts the shell hands over: a device profile's, completed with desktop defaults.</summary>
public static class DeviceFacts
{
    /// <summary>
    /// The given facts in their order, followed by the members they lack among those every shell sends.
    /// The default access key is derived from the machine, so saved data stays the same player's across runs.
    /// </summary>
    public static JsonObject Complete(IEnumerable<KeyValuePair<string, string>> given)
    {
        ArgumentNullException.ThrowIfNull(given);
        var facts = new JsonObject();
        foreach (var (name, value) in given)
            facts[name] = value;

        string deviceId = MachineId();
        void Default(string name, string value)
        {
            if (!facts.ContainsKey(name))
                facts[name] = value;
        }
        Default("env", "test");
        Default("accessKey", "desk_" + deviceId[..16] + "_dev");
        Default("appVersion", "1.0.0");
        Default("channel", "desktop");
        Default("isGameProxy", "true");
        Default("isPass", "1");
        Default("deviceId", deviceId);
        Default("model", "Kesta Desktop");
        Default("os", Environment.OSVersion.VersionString);
        Default("language", System.Globalization.CultureInfo.CurrentUICulture.Name is { Length: > 0 } lang ? lang : "en-US");
        return facts;
    }

    private static string MachineId()
    {
        string seed = Environment.MachineName;
        try
        {
            if (File.Exists("/etc/machine-id"))
                seed = File.ReadAllText("/etc/machine-id").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The machine name is a weaker seed but still stable across runs.
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("kesta-device|" + seed + "|" + Environment.UserName)))[..32].ToLowerInvariant();
    }
}
