namespace Kesta.Lua.Debugging;

/// <summary>One frame of a stopped thread; host frames in a row are one frame with no source.</summary>
/// <param name="Module">The script's chunk name ("Main"), null for a host frame.</param>
public sealed record LuaStackFrame(int Id, string Name, string? Module, int Line);
