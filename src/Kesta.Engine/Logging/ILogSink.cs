namespace Kesta.Engine.Logging;

/// <summary>Receives every message exactly as it was passed to <see cref="Log"/>.</summary>
/// <remarks>Called from whichever thread logged; implementations must be thread-safe.</remarks>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
