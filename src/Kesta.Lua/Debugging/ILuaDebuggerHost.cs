namespace Kesta.Lua.Debugging;

/// <summary>What the debugger asks of the program that runs it (the protocol server, a test).</summary>
public interface ILuaDebuggerHost
{
    /// <summary>
    /// The scripts stopped; called on the main thread inside the Lua call that stopped. Returns once a resume
    /// (<see cref="LuaDebugger.Continue"/>, a step, <see cref="LuaDebugger.Detach"/>) was asked for; meanwhile the
    /// host serves inspection requests on this thread.
    /// </summary>
    void Stopped(LuaStop stop);

    /// <summary>A log point's message.</summary>
    void LogPoint(string text, string module, int line);
}
