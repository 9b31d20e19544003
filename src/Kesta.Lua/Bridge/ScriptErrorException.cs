namespace Kesta.Lua;

/// <summary>Raised inside the bridge for a script error whose text must reach Lua without the host-exception prefix.</summary>
internal sealed class ScriptErrorException(string message) : Exception(message);
