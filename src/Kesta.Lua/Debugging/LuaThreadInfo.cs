namespace Kesta.Lua.Debugging;

/// <summary>The main script thread (id 1) or a live coroutine.</summary>
public sealed record LuaThreadInfo(int Id, string Name);
