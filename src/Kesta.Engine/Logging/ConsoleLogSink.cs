namespace Kesta.Engine.Logging;

/// <summary>
/// Writes information to standard output and warnings and errors to standard error, one message per line;
/// <see cref="AllToStandardOutput"/> sends every level to standard output (the development boot does).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private readonly object gate = new();

    public bool AllToStandardOutput { get; set; }

    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Information || AllToStandardOutput ? Console.Out : Console.Error;
        lock (gate)
            writer.WriteLine(message);
    }
}
