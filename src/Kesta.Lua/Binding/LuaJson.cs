using System.Text.Json.Serialization;

namespace Kesta.Lua.Binding;

// A generated contract: the binding description is written the same way in a precompiled build.
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(IReadOnlyList<LuaClassInfo>))]
internal sealed partial class LuaJson : JsonSerializerContext;
