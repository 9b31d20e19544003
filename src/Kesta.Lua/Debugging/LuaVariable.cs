namespace Kesta.Lua.Debugging;

/// <summary>A value as the debugger shows it; <see cref="Reference"/> is non-zero for one that expands (tables, host objects).</summary>
public sealed record LuaVariable(string Name, string Value, string Type, int Reference);
