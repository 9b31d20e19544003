using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kesta.Engine.Logging;

namespace Kesta.Shell;

/// <summary>The device facts the shell hands over: a device profile's, completed with desktop defaults.</summary>
public static class DeviceFacts
{
    /// <summary>Where the development access key's secret part is kept, in the data folder.</summary>
    public const string AccessKeyFileName = "shell-access-key";

    /// <summary>
    /// The given facts in their order, followed by the members they lack among those every shell sends.
    /// The default access key's secret part is random, made once per data folder and kept there (owner-only), so
    /// saved data stays the same player's across runs while nothing that is logged (the device id) rebuilds it.
    /// </summary>
    public static JsonObject Complete(IEnumerable<KeyValuePair<string, string>> given, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(given);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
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
        if (!facts.ContainsKey("accessKey"))
            facts["accessKey"] = "desk_" + AccessKeySecret(dataFolder) + "_dev";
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

    private static string AccessKeySecret(string dataFolder)
    {
        string path = Path.Combine(dataFolder, AccessKeyFileName);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length == 32 && kept.All(char.IsAsciiHexDigitLower))
                    return kept;
                Log.Warning("Shell: the development access key in " + path + " is damaged; making a new one (saved data of the old player is not reached any more)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shell: cannot read the development access key in " + path + ": " + e.Message + "; making a new one");
        }

        string secret = RandomNumberGenerator.GetHexString(32, lowercase: true);
        try
        {
            Directory.CreateDirectory(dataFolder);
            string temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new StreamWriter(temp, Encoding.ASCII, options))
                file.Write(secret + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Shell: cannot keep the development access key in " + path + ": " + e.Message + "; this run uses a key of its own");
        }
        return secret;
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
