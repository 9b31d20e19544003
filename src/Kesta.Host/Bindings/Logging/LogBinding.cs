/*
 * Exposes the engine's log to scripts as the static class Log, with one method for each of three
 * levels that passes the message on.
 */
using System.Numerics;
using Kesta.Content.Providers;
using Kesta.Engine;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Lua.Binding;

namespace Kesta.Host.Bindings.Logging;

public static class LogBinding
{
    public static void Register(LuaBindings bindings)
    {
        // The type is written in full because this namespace also ends in Logging, where a shorter
        // Logging.Log would be looked up first.
        bindings.StaticClass(typeof(Kesta.Engine.Logging.Log), "Log", c =>
        {
            c.Static("Info", (string message) => Kesta.Engine.Logging.Log.Info(message));
            c.Static("Warning", (string message) => Kesta.Engine.Logging.Log.Warning(message));
            c.Static("Error", (string message) => Kesta.Engine.Logging.Log.Error(message));
        });
    }
}
