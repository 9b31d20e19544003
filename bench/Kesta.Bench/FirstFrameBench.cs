using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Testing;

namespace Kesta.Bench;

/// <summary>
/// Whole process, start to exit, of a window run that draws one frame of a hello content: kesta with
/// examples/hello against LÖVE 11.4 (Debian's love) with bench/love-hello/main.lua, the same window size, both on
/// one virtual screen that this benchmark starts (Xvfb).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
public class FirstFrameBench
{
    private Xvfb? screen;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        screen = Xvfb.Start();
        dataDir = BenchProcess.ScratchFolder("kesta-first-frame-bench");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        screen?.Dispose();
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "love bench/love-hello (one frame, quit)")]
    public TimeSpan Love() => BenchProcess.Run("love", [Path.Combine(BenchProcess.Root, "bench", "love-hello")], screen!.Display, null);

    [Benchmark(Description = "kesta run --content examples/hello --frames 1 (window)")]
    public TimeSpan Kesta() => BenchProcess.Kesta(["run", "--content", Path.Combine(BenchProcess.Root, "examples", "hello"), "--frames", "1", "--data-dir", dataDir], null, screen!.Display);
}
