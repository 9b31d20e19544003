/*
 * Log messages are appended in arrival order under one lock, and each reader gets an array copied
 * under that same lock, so a test can enumerate a result while other threads go on writing.
 */
using Kesta.Engine.Logging;

namespace Kesta.Testing;

/// <summary>Keeps every message in memory; the listener tests assert on.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> entries = [];

    public void Write(LogLevel level, string message)
    {
        lock (gate)
            entries.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (gate)
                return entries.ToArray();
        }
    }

    /// <summary>
    /// Matches the exact level, not that level and above; empty when none match.
    /// </summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (gate)
            return entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();
    }

    public void Clear()
    {
        lock (gate)
            entries.Clear();
    }
}
