/*
 * Exercises the XDebug script class by itself: the constructor registers only that binding in a
 * new Lua environment. A memory sink takes the place of the log's sinks, so a test runs a chunk
 * and then compares the recorded levels and texts. Dispose closes the environment and puts the
 * console sink back, because the sinks are shared through the static Log.
 */
using Kesta.Testing;
using Kesta.Host.Bindings.Diagnostics;
using Kesta.Host.Diagnostics;
using Kesta.Engine.Logging;
using Kesta.Lua;
using Kesta.Lua.Binding;
using Xunit;

namespace Kesta.Host.Tests.Bindings;

public sealed class XDebugBindingTests : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly LuaEnvironment env;

    public XDebugBindingTests()
    {
        Log.SetSinks(sink);
        var bindings = new LuaBindings();
        XDebugBinding.Register(bindings);
        env = new LuaEnvironment(bindings);
    }

    public void Dispose()
    {
        env.Dispose();
        Log.SetSinks(ConsoleLogSink.Instance);
    }

    [Fact]
    public void Scripts_read_the_channel_constants_and_cannot_change_them()
    {
        Assert.Equal("[net]:", env.DoString("return CS.XDebug.CHANNEL_NET")[0]);
        Assert.Equal("[main]:|[dyn]:|[lua]:|[com]:|[pay]:|[login]:", env.DoString(
            "local X = CS.XDebug; return table.concat({X.CHANNEL_MAIN, X.CHANNEL_DYNAMIC, X.CHANNEL_LUA, X.CHANNEL_COMMON, X.CHANNEL_PAYMENT, X.CHANNEL_LOGIN}, '|')")[0]);
        var e = Assert.Throws<LuaException>(() => env.DoString("CS.XDebug.CHANNEL_NET = 'x'"));
        // Only the end is compared, since Lua may put the chunk name and line in front of the
        // message.
        Assert.EndsWith("XDebug.CHANNEL_NET is read-only", e.LuaMessage);
    }

    [Fact]
    public void Scripts_log_at_each_level_unchanged()
    {
        env.DoString("""
            local X = CS.XDebug
            X.Log(X.CHANNEL_NET .. ' up')
            X.LogTrace('t')
            X.LogWarning('w')
            X.LogError('e')
            X.LogException('x')
            X.LogDebugException('d')
            X.LogInfoFormat('a{0}b{1}', 42, 'text')
            """);
        // Trace has no level of its own here and arrives as Information, while both exception
        // calls arrive as Errors. The order of the entries is checked too.
        Assert.Equal(
            new[]
            {
                (LogLevel.Information, "[net]: up"), (LogLevel.Information, "t"), (LogLevel.Warning, "w"),
                (LogLevel.Error, "e"), (LogLevel.Error, "x"), (LogLevel.Error, "d"), (LogLevel.Information, "a42btext"),
            },
            sink.Entries);
    }

    [Fact]
    public void A_bad_format_is_a_script_error_and_nothing_is_logged()
    {
        // Two arguments fill {0} and {1}, so {2} has no value; the host's formatting exception
        // reaches the script as a Lua error carrying the host prefix.
        var e = Assert.Throws<LuaException>(() => env.DoString("CS.XDebug.LogInfoFormat('only {2}', 1, 2)"));
        Assert.Contains(LuaErrors.HostExceptionPrefix, e.LuaMessage);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void Metrics_accept_the_bucket_left_out_and_do_nothing()
    {
        env.DoString("CS.XDebug.EndMetric('k', 'u'); CS.XDebug.PeekMetric('s', 'k', 'u'); CS.XDebug.LogDataString('k', 'v', 'u', 'b'); CS.XDebug.BegMetric('k')");
        Assert.Empty(sink.Entries);
        // Two arguments are enough for EndMetric, as the first chunk shows, but one is refused
        // before any work is done.
        var e = Assert.Throws<LuaException>(() => env.DoString("CS.XDebug.EndMetric('k')"));
        Assert.EndsWith("invalid arguments to XDebug.EndMetric!", e.LuaMessage);
    }
}
