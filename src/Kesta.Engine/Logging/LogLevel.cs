/*
 * Severity passed with each message; ConsoleLogSink picks its output stream by it.
 */
namespace Kesta.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
