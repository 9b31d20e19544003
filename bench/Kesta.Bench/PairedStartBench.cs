using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using static Kesta.Bench.BenchStats;

namespace Kesta.Bench;

/// <summary>
/// The start-up comparisons of <see cref="BootBench"/> and <see cref="FirstFrameBench"/>, taken in pairs: each round
/// runs both sides back to back, in alternating order, so that a change in the machine's load between one side's
/// iterations and the other's cannot move the ratio. The summary line at the end of the log gives each side's median
/// and the median of the per-round ratios (ours / the baseline).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 25)]
public class PairedStartBench
{
    private readonly BootBench boot = new();
    private readonly FirstFrameBench firstFrame = new();
    private readonly Pairs bootPairs = new("paired boot to Main", "--content", "embedded");
    private readonly Pairs framePairs = new("paired first frame", "LOVE", "kesta");
    private readonly Pairs coldPairs = new("paired first run", "warm", "cold");

    [GlobalSetup]
    public void Setup()
    {
        Console.WriteLine("paired start: measuring " + (BenchProcess.MeasuresNative ? "the native executable " + BenchProcess.NativeExecutable : "the framework build " + BenchProcess.KestaDll));
        boot.Setup();
        firstFrame.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        firstFrame.Cleanup();
        boot.Cleanup();
        bootPairs.Report();
        framePairs.Report();
        coldPairs.Report();
    }

    [Benchmark(Description = "boot to Main: --content and the embedded backend, alternating")]
    public void Boot() => bootPairs.Round(boot.Content, boot.Embedded);

    [Benchmark(Description = "boot to Main: a warm data folder and a fresh one (first run), alternating")]
    public void ColdBoot() => coldPairs.Round(boot.Embedded, boot.Cold);

    [Benchmark(Description = "window first frame: LOVE and kesta, alternating")]
    public void FirstFrame() => framePairs.Round(firstFrame.Love, firstFrame.Kesta);

    private sealed class Pairs(string name, string baselineName, string oursName)
    {
        private readonly List<double> baselineMs = [];
        private readonly List<double> oursMs = [];

        public void Round(Func<TimeSpan> baseline, Func<TimeSpan> ours)
        {
            bool baselineFirst = baselineMs.Count % 2 == 0;
            for (int side = 0; side < 2; side++)
            {
                bool isBaseline = (side == 0) == baselineFirst;
                var measured = (isBaseline ? baseline : ours)().TotalMilliseconds;
                (isBaseline ? baselineMs : oursMs).Add(measured);
            }
        }

        public void Report()
        {
            if (baselineMs.Count == 0)
                return;
            var ratios = oursMs.Zip(baselineMs, (o, b) => o / b).ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"{name}: {baselineMs.Count} pairs; {baselineName} median {Median(baselineMs):0.0} ms, {oursName} median {Median(oursMs):0.0} ms; {oursName} / {baselineName}: median of pairs {Median(ratios):0.00}, lowest {ratios.Min():0.00}, highest {ratios.Max():0.00}"));
        }
    }
}
