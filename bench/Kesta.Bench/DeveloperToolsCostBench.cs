using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Engine.Diagnostics;
using Kesta.Lua.Debugging;
using static Kesta.Bench.BenchStats;

namespace Kesta.Bench;

/// <summary>
/// What the developer tools cost a frame of the sample game (level 6 in play, as <see cref="SampleGameFrameBench"/>):
/// the script time of a frame (the scripts' GameUpdate, called as the frame calls it) and the whole headless frame,
/// with no tool, with a debugger attached and no breakpoint, with breakpoints only in a file that does not run per
/// frame (Progress.lua, which saves a finished level), with the profiler recording a trace, and with the frame
/// overlay's timing alone (every phase timed, no trace: the clock readings' share of the profiler's cost).
/// </summary>
/// <remarks>
/// Paired: one game, and every round measures every case in turns, batch by batch, turning its tool on and off
/// around each batch, in an order that rotates; a ratio is taken against the no-tool case of the same round, so a
/// change of the machine's load moves both sides. The summary at the end of the log ("developer tools:" lines)
/// gives each case's median with its range and the median of its per-round ratios with theirs; BenchmarkDotNet's
/// own table is the time of whole rounds and means nothing here.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 31)]
public class DeveloperToolsCostBench
{
    public enum ToolCase
    {
        None,
        DebuggerAttached,
        BreakpointsInOtherFile,
        Profiler,
        OverlayOnly,
    }

    private static readonly ToolCase[] Cases = Enum.GetValues<ToolCase>();

    private static readonly string[] CaseNames =
    [
        "no tool",
        "debugger attached, no breakpoint",
        "breakpoints only in another file",
        "profiler recording",
        "overlay only (phases timed, no trace)",
    ];

    // Per case and round: the fastest of a few batches (a batch the machine's other work interrupted is not the
    // tool's cost), each a millisecond or more; a batch of frames is whole cycles of the pick every 30 frames.
    private const int Batches = 5;
    private const int Updates = 1000;
    private const int Frames = 120;

    private SampleGameSession game = null!;
    private ACTION_FLOAT update = null!;
    private LuaDebugger? debugger;
    private TraceWriter trace = null!;
    private FrameProfiler profiler = null!;
    private readonly FrameProfiler overlay = new();
    private LuaSampler sampler = null!;
    private string tracePath = null!;
    private int round;
    private readonly List<double>[] scriptNs = Cases.Select(_ => new List<double>()).ToArray();
    private readonly List<double>[] frameUs = Cases.Select(_ => new List<double>()).ToArray();
    private readonly List<double>[] frameBytes = Cases.Select(_ => new List<double>()).ToArray();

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
        tracePath = Path.Combine(Path.GetTempPath(), "kesta-bench-trace-" + Environment.ProcessId + ".json");
        trace = new TraceWriter(tracePath);
        trace.MarkDrops("Lua KB", "Lua GC", "freed KB");
        profiler = new FrameProfiler(trace)
        {
            // As the host's: the scripts' memory (its drops marked as collections) and the .NET heap, every frame.
            FrameCounters = into =>
            {
                into[0] = ("Lua KB", LuaLooper.ScriptMemoryKb ?? 0);
                into[1] = (".NET heap KB", GC.GetTotalMemory(false) / 1024.0);
                return 2;
            },
        };
        int track = trace.Track("Lua functions (sampled)");
        sampler = new LuaSampler(env, (name, start, end) => trace.Complete(name, "lua", start, end, track), TimeSpan.FromMilliseconds(1));
        // Two unrecorded rounds: every case's code at its final tier before the first recorded one.
        for (int i = 0; i < 2; i++)
            MeasureRound(record: false);
    }

    [Benchmark(Description = "one round: every case once per batch, rotating order")]
    public void Round()
    {
        MeasureRound(record: true);
        round++;
    }

    // The cases take turns batch by batch, so that a change of the machine's speed (another process on the core, a
    // change of clock) lands on every case of the round alike; each case's figure is its fastest batch.
    private void MeasureRound(bool record)
    {
        var script = new double[Cases.Length];
        var frame = new double[Cases.Length];
        var bytes = new double[Cases.Length];
        Array.Fill(script, double.MaxValue);
        Array.Fill(frame, double.MaxValue);
        for (int b = 0; b < Batches; b++)
        {
            for (int i = 0; i < Cases.Length; i++)
            {
                var tool = Cases[(round + b + i) % Cases.Length];
                int c = (int)tool;
                Enable(tool);
                try
                {
                    for (int n = 0; n < Updates / 10; n++)
                        update(1f / 60);
                    long start = Stopwatch.GetTimestamp();
                    for (int n = 0; n < Updates; n++)
                        update(1f / 60);
                    script[c] = Math.Min(script[c], Stopwatch.GetElapsedTime(start).TotalNanoseconds / Updates);

                    // One pick cycle first: the tool's own state warm again after its turn off.
                    for (int n = 0; n < 30; n++)
                        game.PlayFrame();
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    start = Stopwatch.GetTimestamp();
                    for (int n = 0; n < Frames; n++)
                        game.PlayFrame();
                    frame[c] = Math.Min(frame[c], Stopwatch.GetElapsedTime(start).TotalMicroseconds / Frames);
                    bytes[c] += (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / (Frames * Batches);
                }
                finally
                {
                    Disable(tool);
                }
            }
        }
        if (!record)
            return;
        foreach (var tool in Cases)
        {
            scriptNs[(int)tool].Add(script[(int)tool]);
            frameUs[(int)tool].Add(frame[(int)tool]);
            frameBytes[(int)tool].Add(bytes[(int)tool]);
        }
    }

    private void Enable(ToolCase tool)
    {
        switch (tool)
        {
            case ToolCase.DebuggerAttached:
            case ToolCase.BreakpointsInOtherFile:
                debugger = new LuaDebugger(game.Environment_, new NeverStops());
                debugger.Attach();
                // As an editor sets it on attach.
                debugger.SetExceptionBreaks(uncaught: true, caught: false);
                if (tool == ToolCase.BreakpointsInOtherFile)
                    debugger.SetBreakpoints("Progress", [new LuaBreakpoint(11), new LuaBreakpoint(33)]);
                break;
            case ToolCase.OverlayOnly:
                // As the F3 overlay without --profile: every phase timed, nothing written.
                FrameProfiler.Current = overlay;
                break;
            case ToolCase.Profiler:
                FrameProfiler.Current = profiler;
                LuaLooper.Sampler = sampler;
                sampler.Start();
                break;
        }
    }

    private void Disable(ToolCase tool)
    {
        switch (tool)
        {
            case ToolCase.DebuggerAttached:
            case ToolCase.BreakpointsInOtherFile:
                debugger?.Detach();
                debugger = null;
                break;
            case ToolCase.OverlayOnly:
                FrameProfiler.Current = null;
                break;
            case ToolCase.Profiler:
                sampler.Stop();
                LuaLooper.Sampler = null;
                FrameProfiler.Current = null;
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Report();
        Disable(ToolCase.BreakpointsInOtherFile);
        Disable(ToolCase.Profiler);
        trace.Dispose();
        File.Delete(tracePath);
        game.Dispose();
    }

    private void Report()
    {
        int rounds = scriptNs[0].Count;
        if (rounds == 0)
            return;
        Console.WriteLine(FormattableString.Invariant($"developer tools: {rounds} paired rounds; per case and round the fastest of {Batches} batches, taken in turns with the other cases, of {Updates} GameUpdate calls and of {Frames} frames; median (min-max); ratio = median of the per-round ratios to no tool (min-max)"));
        foreach (var c in Cases)
        {
            int i = (int)c;
            Console.WriteLine(FormattableString.Invariant(
                $"developer tools: {CaseNames[i],-38} script {Range(scriptNs[i], "0", " ns")}, x {Range(Ratios(scriptNs, i), "0.00", "")}; frame {Range(frameUs[i], "0.00", " us")}, x {Range(Ratios(frameUs, i), "0.00", "")}, +{Median(Differences(frameUs, i)):0.00} us; {Median(frameBytes[i]):0} B a frame"));
        }
    }

    private static IEnumerable<double> Ratios(List<double>[] values, int i) => values[i].Zip(values[0], (v, none) => v / none);

    private static IEnumerable<double> Differences(List<double>[] values, int i) => values[i].Zip(values[0], (v, none) => v - none);

    private static string Range(IEnumerable<double> values, string format, string unit)
    {
        var list = values.ToList();
        return Median(list).ToString(format, System.Globalization.CultureInfo.InvariantCulture) + unit + " ("
            + list.Min().ToString(format, System.Globalization.CultureInfo.InvariantCulture) + "-"
            + list.Max().ToString(format, System.Globalization.CultureInfo.InvariantCulture) + ")";
    }
}
