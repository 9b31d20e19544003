namespace Kesta.Lua.Binding;

/// <summary>A bound class as scripts see it (for generated Lua language-server definitions).</summary>
/// <param name="Base">The bound name of the nearest bound base class, whose members reach this class's objects too.</param>
public sealed record LuaClassInfo(string Name, string HostType, bool IsValueType, bool IsEnum, IReadOnlyList<LuaMemberInfo> Members, string? Base = null);
