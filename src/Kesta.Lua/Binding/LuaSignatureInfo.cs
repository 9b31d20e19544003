namespace Kesta.Lua.Binding;

/// <summary>One overload: its parameters as scripts pass them and its results in order (out values after the result).</summary>
public sealed record LuaSignatureInfo(IReadOnlyList<LuaParameterInfo> Parameters, IReadOnlyList<string> Results);
