using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Testing;

/// <summary>What a script error caught around a callback must look like in the log: its Lua message and traceback.</summary>
internal static class ScriptErrorLines
{
    /// <summary>The one error line that carries <paramref name="marker"/>; it has the Lua traceback and no .NET frame.</summary>
    public static string Single(MemoryLogSink log, string marker)
    {
        var errors = log.Messages(LogLevel.Error).Where(m => m.Contains(marker, StringComparison.Ordinal)).ToArray();
        var error = Assert.Single(errors);
        Assert.Contains("stack traceback:", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error, StringComparison.Ordinal);
        return error;
    }
}
