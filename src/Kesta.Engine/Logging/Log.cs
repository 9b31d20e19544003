namespace Kesta.Engine.Logging;

/// <summary>
/// The engine's log: three levels, any number of sinks, messages passed on unchanged
/// (no time stamp, no level tag). Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object gate = new();

    // Copy-on-write so that writing never takes the lock and never allocates.
    private static ILogSink[] sinks = [ConsoleLogSink.Instance];

    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref sinks);

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate)
            sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
            sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink; used by the application at start and by tests.</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (gate)
            sinks = [.. newSinks];
    }

    /// <summary>
    /// How an exception caught around a callback (a routine step, a component callback, an event listener, an audio,
    /// animation or tween callback, a posted action) is reported. The host sets one that gives a script error as its
    /// script message and traceback; without one the whole exception is logged as an error.
    /// </summary>
    public static Action<string, Exception>? CallbackErrorReporter { get; set; }

    /// <summary>Reports an exception that a callback raised; <paramref name="where"/> names the callback.</summary>
    public static void CallbackError(string where, Exception error)
    {
        if (CallbackErrorReporter is { } report)
        {
            try
            {
                report(where, error);
                return;
            }
            catch (Exception failure)
            {
                // A reporter that fails must not hide the error it was given.
                Error(failure.ToString());
            }
        }
        Error(error.ToString());
    }

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        foreach (var sink in Volatile.Read(ref sinks))
        {
            try
            {
                sink.Write(level, message);
            }
            catch
            {
                // A broken sink (a closed pipe, a full disk) must not take the game down or starve the others.
            }
        }
    }
}
