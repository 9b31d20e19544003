/*
 * Runs two small Lua modules under a LuaDebugger and compares where it stopped with where it
 * should have. The constructor loads Beta and Alpha as global functions and only then attaches the
 * debugger. Run calls one function by name; at each stop the debugger calls Recorder.Stopped,
 * which notes module and line and returns, so the script carries on. Run then hands back the stops
 * of that call alone.
 */
using Kesta.Lua.Debugging;
using Kesta.Lua.Tests.Binding;
using Xunit;

namespace Kesta.Lua.Tests.Debugging;

/// <summary>
/// The hook's filter decides per call whether a function of a file with breakpoints starts, and remembers that per
/// function: a breakpoint must stop however its function is reached and whatever was remembered before it was set.
/// </summary>
public sealed class BreakpointFilterTests : IDisposable
{
    // Line numbers matter: the breakpoints name them.
    private const string Beta = """
        Beta = {}
        function Beta.step(x)
          local y = x + 1
          return y
        end
        """;

    /// <summary>
    /// Direct enters Beta.step from Lua, ThroughHost enters it from a callback that host code
    /// invokes, and Own never enters Beta.
    /// </summary>
    private const string Alpha = """
        function Direct() return Beta.step(1) end
        function ThroughHost() CS.Calc.Each(function(item) Beta.step(2) end, CS.Calc.Make("i")) end
        function Own()
          local z = CS.Calc.Add(1, 2)
          return z
        end
        """;

    private readonly LuaEnvironment env = new(TestBindings.Create());
    private readonly Recorder host = new();
    private readonly LuaDebugger debugger;

    public BreakpointFilterTests()
    {
        env.DoString(Beta, "Beta");
        env.DoString(Alpha, "Alpha");
        debugger = new LuaDebugger(env, host);
        // Debugger and recorder need each other, so the recorder gets its reference after
        // construction. It must be set before the first stop, because Stopped uses it.
        host.Debugger = debugger;
        debugger.Attach();
    }

    public void Dispose()
    {
        debugger.Detach();
        env.Dispose();
    }

    private sealed class Recorder : ILuaDebuggerHost
    {
        public LuaDebugger Debugger = null!;
        public readonly List<string> Stops = [];

        public void Stopped(LuaStop stop)
        {
            // Frame 0 is the function that stopped; the trace is taken while the script is still
            // halted there.
            var top = Debugger.StackTrace(stop.ThreadId)[0];
            Stops.Add(top.Module + ":" + top.Line);
        }

        public void LogPoint(string text, string module, int line)
        {
        }
    }

    /// <summary>
    /// Returns a copy, because the next call clears the shared list.
    /// </summary>
    private List<string> Run(string function)
    {
        host.Stops.Clear();
        env.DoString(function + "()", "Runner");
        return [.. host.Stops];
    }

    [Fact]
    public void A_breakpoint_stops_however_its_function_is_reached()
    {
        debugger.SetBreakpoints("Beta", [new LuaBreakpoint(3)]);

        Assert.Equal(["Beta:3"], Run("Direct"));
        Assert.Equal(["Beta:3"], Run("ThroughHost"));
        Assert.Empty(Run("Own"));
    }

    [Fact]
    public void What_was_remembered_of_a_function_gives_way_to_the_breakpoints_set_since()
    {
        // Each run remembers whether the functions it called have breakpoints; each change of breakpoints must count.
        debugger.SetBreakpoints("Alpha", [new LuaBreakpoint(4)]);
        Assert.Equal(["Alpha:4"], Run("Own"));
        // Beta has no breakpoints yet, so this run lets the filter remember step as uninteresting.
        // The breakpoint set next must override that.
        Assert.Empty(Run("Direct"));

        debugger.SetBreakpoints("Beta", [new LuaBreakpoint(4)]);
        Assert.Equal(["Beta:4"], Run("Direct"));

        // An empty list clears this module only: Alpha stops no more, while Beta still does.
        debugger.SetBreakpoints("Alpha", []);
        Assert.Empty(Run("Own"));
        Assert.Equal(["Beta:4"], Run("Direct"));

        debugger.SetBreakpoints("Beta", []);
        Assert.Empty(Run("Direct"));
        debugger.SetBreakpoints("Beta", [new LuaBreakpoint(3)]);
        Assert.Equal(["Beta:3"], Run("Direct"));
    }

    [Fact]
    public void Breakpoints_survive_a_detach_and_a_new_attach_only_when_set_again()
    {
        debugger.SetBreakpoints("Beta", [new LuaBreakpoint(3)]);
        Assert.Equal(["Beta:3"], Run("Direct"));
        debugger.Detach();
        Assert.Empty(Run("Direct"));

        debugger.Attach();
        // Attaching again does not bring back the breakpoints from before the detach; the empty
        // result shows it.
        Assert.Empty(Run("Direct"));
        debugger.SetBreakpoints("Beta", [new LuaBreakpoint(3)]);
        Assert.Equal(["Beta:3"], Run("Direct"));
    }
}
