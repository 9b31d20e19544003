namespace Kesta.Lua.Debugging;

/// <summary>Why the scripts stopped: "breakpoint", "step", "pause" or "exception" (with the error and its traceback).</summary>
public sealed record LuaStop(string Reason, int ThreadId, string? Text = null, string? Traceback = null);
