namespace Kesta.Lua.Debugging;

/// <summary>A line breakpoint of one script: stops when <see cref="Condition"/> holds and the hit count is reached, or logs instead.</summary>
/// <param name="HitCondition">"N", "&gt;=N", "&gt;N", "==N" or "%N" (every Nth hit); null stops every time.</param>
/// <param name="LogMessage">A log point: text with {expressions}, written instead of stopping.</param>
public sealed record LuaBreakpoint(int Line, string? Condition = null, string? HitCondition = null, string? LogMessage = null);
