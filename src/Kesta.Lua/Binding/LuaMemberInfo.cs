namespace Kesta.Lua.Binding;

/// <summary>One member: methods carry their overloads; properties and fields their type and access.</summary>
public sealed record LuaMemberInfo(
    string Name,
    LuaMemberKind Kind,
    bool IsStatic,
    bool CanRead,
    bool CanWrite,
    string? Type,
    IReadOnlyList<LuaSignatureInfo> Overloads);
