using System.Text.Json.Serialization;
using Kesta.Content.Cache;

namespace Kesta.Content;

// Generated contracts: the content files are read and written the same way in a precompiled build.
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(CacheState))]
internal sealed partial class ContentJson : JsonSerializerContext;
