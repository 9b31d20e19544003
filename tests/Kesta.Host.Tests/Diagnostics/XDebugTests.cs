/*
 * Checks the static XDebug logger by swapping the global log sinks for a memory sink and reading
 * back what arrived. Dispose restores the console sink, because the setting outlives a single
 * test.
 */
using Kesta.Testing;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Diagnostics;

public sealed class XDebugTests : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public XDebugTests() => Log.SetSinks(sink);

    public void Dispose() => Log.SetSinks(ConsoleLogSink.Instance);

    [Fact]
    public void Messages_reach_the_log_unchanged_at_their_level()
    {
        XDebug.Log(" a  b ");
        XDebug.LogTrace("t");
        XDebug.LogWarning("w");
        XDebug.LogError("e");
        XDebug.LogException("x");
        XDebug.LogDebugException("d");
        // Order, level and text are compared together: LogTrace arrives as Information, and both
        // exception calls arrive as Error.
        Assert.Equal(
            new[]
            {
                (LogLevel.Information, " a  b "), (LogLevel.Information, "t"), (LogLevel.Warning, "w"),
                (LogLevel.Error, "e"), (LogLevel.Error, "x"), (LogLevel.Error, "d"),
            },
            sink.Entries);
    }

    [Fact]
    public void LogInfoFormat_fills_placeholders_and_refuses_bad_ones_without_logging()
    {
        // Doubled braces are an escape, so {{x}} comes out as {x} and takes no argument.
        XDebug.LogInfoFormat("a{0}b{1}c {{x}}", 42, "text");
        Assert.Equal(["a42btextc {x}"], sink.Messages(LogLevel.Information));

        // Two arguments allow the indexes 0 and 1, so {2} is out of range.
        Assert.Throws<FormatException>(() => XDebug.LogInfoFormat("only {2}", 1, 2));
        Assert.Throws<FormatException>(() => XDebug.LogInfoFormat("open {0", 1));
        Assert.Throws<ArgumentNullException>(() => XDebug.LogInfoFormat(null!, 1));
        // The one entry comes from the first call; the three refused calls wrote nothing.
        Assert.Single(sink.Entries);
    }

    [Fact]
    public void Metrics_do_nothing()
    {
        XDebug.BegMetric("k");
        XDebug.PeekMetric("s", "k", "u");
        XDebug.EndMetric("k", "u");
        XDebug.LogDataString("k", "v", "u", "b");
        Assert.Empty(sink.Entries);
    }
}
