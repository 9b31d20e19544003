using System.Text.Json.Serialization;

namespace Kesta.DevServer;

/// <summary>One entry of the catalog answer's "app_hotfix" array.</summary>
public sealed class HotfixEntry
{
    [JsonPropertyName("app_version")]
    public string AppVersion { get; set; } = "";

    [JsonPropertyName("url")]
    public string Url { get; set; } = "";

    [JsonPropertyName("version")]
    public string Version { get; set; } = "";
}
