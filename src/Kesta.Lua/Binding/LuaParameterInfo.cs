/*
 * Describes one parameter of an overload, as listed by LuaSignatureInfo.
 */
namespace Kesta.Lua.Binding;

public sealed record LuaParameterInfo(string Name, string Type, bool IsOptional, bool IsParams);
