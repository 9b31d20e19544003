using BenchmarkDotNet.Attributes;
using Kesta.Engine.Diagnostics;
using Kesta.Lua.Debugging;

namespace Kesta.Bench;

/// <summary>
/// What the developer tools cost a frame of the sample game (level 6 in play, as <see cref="SampleGameFrameBench"/>):
/// the script time of a frame (the scripts' GameUpdate, called as the frame calls it) and the whole frame, with no
/// tool, with a debugger attached and no breakpoint, with breakpoints only in a file that does not run per frame
/// (Progress.lua, which saves a finished level), and with the profiler recording a trace. Each case runs in a process
/// of its own; compare the medians of one run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class DeveloperToolsCostBench
{
    public enum ToolCase
    {
        None,
        DebuggerAttached,
        BreakpointsInOtherFile,
        Profiler,
    }

    [Params(ToolCase.None, ToolCase.DebuggerAttached, ToolCase.BreakpointsInOtherFile, ToolCase.Profiler)]
    public ToolCase Tool { get; set; }

    private SampleGameSession game = null!;
    private ACTION_FLOAT update = null!;
    private LuaDebugger? debugger;
    private TraceWriter? trace;
    private string? tracePath;

    private sealed class NeverStops : ILuaDebuggerHost
    {
        public void Stopped(LuaStop stop) => throw new InvalidOperationException("the benchmark's debugger stopped at " + stop.Reason);

        public void LogPoint(string text, string module, int line)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        game = new SampleGameSession();
        var env = game.Environment_;
        update = LuaEnvExtension.GetFunctionFloat(env, "GameUpdate")!;
        switch (Tool)
        {
            case ToolCase.DebuggerAttached:
            case ToolCase.BreakpointsInOtherFile:
                debugger = new LuaDebugger(env, new NeverStops());
                debugger.Attach();
                debugger.SetExceptionBreaks(uncaught: true, caught: false);
                if (Tool == ToolCase.BreakpointsInOtherFile)
                    debugger.SetBreakpoints("Progress", [new LuaBreakpoint(11), new LuaBreakpoint(33)]);
                break;
            case ToolCase.Profiler:
                tracePath = Path.Combine(Path.GetTempPath(), "kesta-bench-trace-" + Environment.ProcessId + ".json");
                trace = new TraceWriter(tracePath);
                FrameProfiler.Current = new FrameProfiler(trace);
                int track = trace.Track("Lua functions (sampled)");
                LuaLooper.Sampler = new LuaSampler(env, (name, start, end) => trace.Complete(name, "lua", start, end, track), TimeSpan.FromMilliseconds(1));
                LuaLooper.Sampler.Start();
                break;
        }
    }

    [Benchmark(Description = "script time of a frame (GameUpdate)")]
    public void ScriptTime() => update(1f / 60);

    [Benchmark(Description = "frame, level 6 in play")]
    public bool Frame() => game.PlayFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        debugger?.Detach();
        LuaLooper.Sampler?.Stop();
        LuaLooper.Sampler = null;
        FrameProfiler.Current = null;
        trace?.Dispose();
        if (tracePath is not null)
            File.Delete(tracePath);
        game.Dispose();
    }
}
