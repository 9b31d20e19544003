using System.Text.Json.Serialization;
using Kesta.Host.Net;

namespace Kesta.Host;

// Generated contracts: the settings file and the packaged list are read the same way in a precompiled build.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BackendSettings))]
internal sealed partial class HostSettingsJson : JsonSerializerContext;

[JsonSerializable(typeof(List<string?>))]
internal sealed partial class HostJson : JsonSerializerContext;
