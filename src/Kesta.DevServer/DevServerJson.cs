using System.Text.Json.Serialization;

namespace Kesta.DevServer;

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(HotfixEntry[]))]
[JsonSerializable(typeof(DevSettings))]
[JsonSerializable(typeof(ServeConfig))]
internal sealed partial class DevServerJson : JsonSerializerContext;
