using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Testing;
using static Kesta.Bench.BenchStats;

namespace Kesta.Bench;

/// <summary>
/// CPU of a window left idle: the sample game standing still on its first level under the tutorial (what
/// <c>./kesta run</c> shows) against LÖVE 11.4 drawing bench/love-idle (that screen, drawn every frame), the same
/// 432 × 960 window on one virtual screen. Each round runs both, in alternating order: a process starts, is left
/// <see cref="StartUpSeconds"/> to start, then its CPU time (all its threads, the software rasteriser's too) and the
/// X server's are read over <see cref="MeasuredSeconds"/>, and it is stopped. The summary at the end of the log gives
/// cores used (CPU seconds per second) with medians, ranges and the median of the per-round ratios.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 7)]
public class IdleCpuBench
{
    private static readonly double StartUpSeconds = Seconds("KESTA_BENCH_IDLE_STARTUP", 3);
    private static readonly double MeasuredSeconds = Seconds("KESTA_BENCH_IDLE_SECONDS", 10);
    private Xvfb? screen;
    private string dataDir = null!;
    private readonly List<(double Love, double Kesta, double LoveServer, double KestaServer)> rounds = [];

    private static double Seconds(string name, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var s) && s > 0 ? s : fallback;

    [GlobalSetup]
    public void Setup()
    {
        Console.WriteLine("idle cpu: measuring " + (BenchProcess.MeasuresNative ? "the native executable " + BenchProcess.NativeExecutable : "the framework build " + BenchProcess.KestaDll));
        screen = Xvfb.Start();
        dataDir = BenchProcess.ScratchFolder("kesta-idle-bench");
        // The first run of a data folder makes its keys and builds the content; rounds measure a warm start.
        BenchProcess.Kesta(["run", "--headless", "--frames", "1", "--data-dir", dataDir], null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        screen?.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        if (rounds.Count == 0)
            return;
        var ratios = rounds.Select(r => r.Kesta / r.Love).ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"paired idle cpu: {rounds.Count} pairs, {MeasuredSeconds:0} s each after {StartUpSeconds:0} s; LOVE {Summary(rounds.Select(r => r.Love))} cores, kesta {Summary(rounds.Select(r => r.Kesta))} cores; kesta / LOVE: median of pairs {Median(ratios):0.00} ({ratios.Min():0.00}-{ratios.Max():0.00}); X server meanwhile: LOVE {Summary(rounds.Select(r => r.LoveServer))}, kesta {Summary(rounds.Select(r => r.KestaServer))} cores"));
    }

    [Benchmark(Description = "idle window: LOVE bench/love-idle and kesta's sample game, alternating")]
    public void Idle()
    {
        bool loveFirst = rounds.Count % 2 == 0;
        double love = 0, kesta = 0, loveServer = 0, kestaServer = 0;
        for (int side = 0; side < 2; side++)
        {
            if ((side == 0) == loveFirst)
                (love, loveServer) = Measure(Start("love", [Path.Combine(BenchProcess.Root, "bench", "love-idle"), "600"]));
            else
                (kesta, kestaServer) = Measure(BenchProcess.MeasuresNative
                    ? Start(BenchProcess.NativeExecutable, ["run", "--data-dir", dataDir])
                    : Start("dotnet", [BenchProcess.KestaDll, "run", "--data-dir", dataDir]));
        }
        rounds.Add((love, kesta, loveServer, kestaServer));
    }

    private Process Start(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = screen!.Display;
        var child = Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>Cores the process and the X server used over the measured seconds; the process is stopped after.</summary>
    private (double Process, double Server) Measure(Process child)
    {
        using (child)
        {
            try
            {
                Thread.Sleep(TimeSpan.FromSeconds(StartUpSeconds));
                if (child.HasExited)
                    throw new InvalidOperationException($"{child.StartInfo.FileName} ended during its start (exit {child.ExitCode})");
                double a = CpuSeconds(child.Id), sa = CpuSeconds(screen!.ProcessId);
                var clock = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(MeasuredSeconds));
                double b = CpuSeconds(child.Id), sb = CpuSeconds(screen.ProcessId);
                double wall = clock.Elapsed.TotalSeconds;
                return ((b - a) / wall, (sb - sa) / wall);
            }
            finally
            {
                if (!child.HasExited)
                    child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }
    }

    /// <summary>User and system time of a whole process (every thread), from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // Fields after the command name (which may hold spaces) start at its closing parenthesis: utime, stime are 14, 15.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Clock ticks of USER_HZ, which is 100 on Linux.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static string Summary(IEnumerable<double> values)
    {
        var v = values.ToArray();
        return FormattableString.Invariant($"{Median(v):0.000} ({v.Min():0.000}-{v.Max():0.000})");
    }
}
