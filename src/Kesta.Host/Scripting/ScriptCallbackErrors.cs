using Kesta.Engine.Logging;
using Kesta.Lua;

namespace Kesta.Host.Scripting;

/// <summary>
/// The host's reporter for exceptions that engine callbacks raise (routines, components, events, audio, animation,
/// tweens, posted actions). A script error is logged as its Lua message and traceback, once per distinct error and
/// then counted, as the frame hooks' errors are; anything else is a fault of ours and keeps its whole text.
/// </summary>
internal static class ScriptCallbackErrors
{
    private static readonly object gate = new();
    private static ScriptErrorLog log = new();

    /// <summary>Makes this the engine's reporter, with a fresh error table for the run.</summary>
    public static void Install()
    {
        lock (gate)
            log = new ScriptErrorLog();
        Log.CallbackErrorReporter = Report;
    }

    public static void Report(string where, Exception error)
    {
        if (ScriptError(error) is { } script)
        {
            // Callbacks may come from a decoder's completion as well as the frame loop; the table is not shared safely.
            lock (gate)
                log.Report(where, script);
            return;
        }
        Log.Error(error.ToString());
    }

    private static LuaException? ScriptError(Exception error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is LuaException lua)
                return lua;
        }
        return null;
    }
}
