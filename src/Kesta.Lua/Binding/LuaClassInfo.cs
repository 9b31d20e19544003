namespace Kesta.Lua.Binding;

/// <summary>A bound class as scripts see it (for generated Lua language-server definitions).</summary>
public sealed record LuaClassInfo(string Name, string HostType, bool IsValueType, bool IsEnum, IReadOnlyList<LuaMemberInfo> Members);
