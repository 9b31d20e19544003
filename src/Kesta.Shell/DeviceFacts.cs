using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesta.Shell;

/// <summary>The device facts the shell hands over: from a device profile, completed with desktop defaults.</summary>
public static class DeviceFacts
{
    /// <summary>
    /// The profile's "deviceFacts" object (any members, in its order) followed by the members it lacks among
    /// the ones every shell sends. The access key is derived from the machine so that saved data stays the player's.
    /// </summary>
    public static JsonObject FromProfile(string? profileJson)
    {
        var facts = new JsonObject();
        if (!string.IsNullOrWhiteSpace(profileJson))
        {
            JsonNode? root;
            try
            {
                root = JsonNode.Parse(profileJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw new InvalidDataException("device profile: " + e.Message, e);
            }
            if (root is JsonObject profile && profile["deviceFacts"] is JsonNode given)
            {
                if (given is not JsonObject givenFacts)
                    throw new InvalidDataException("device profile: \"deviceFacts\" must be an object");
                foreach (var (name, value) in givenFacts)
                    facts[name] = value?.DeepClone();
            }
        }

        string deviceId = MachineId();
        void Default(string name, JsonNode value)
        {
            if (!facts.ContainsKey(name))
                facts[name] = value;
        }
        Default("env", "test");
        Default("accessKey", "desk_" + deviceId[..16] + "_dev");
        Default("appVersion", "1.0.0");
        Default("channel", "desktop");
        Default("isGameProxy", true);
        Default("isPass", 1);
        Default("deviceId", deviceId);
        Default("model", "Kesta Desktop");
        Default("os", Environment.OSVersion.VersionString);
        Default("language", System.Globalization.CultureInfo.CurrentUICulture.Name is { Length: > 0 } lang ? lang : "en-US");
        return facts;
    }

    private static string MachineId()
    {
        string seed = Environment.MachineName + "|" + Environment.UserName;
        try
        {
            if (File.Exists("/etc/machine-id"))
                seed = File.ReadAllText("/etc/machine-id").Trim() + "|" + Environment.UserName;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("kesta-device|" + seed)))[..32].ToLowerInvariant();
    }
}
