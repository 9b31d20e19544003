using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;

namespace Kesta.Bench;

/// <summary>
/// A frame of the sample game in play: the repository's content booted headless, the largest level on the board
/// with its boxes, items, tray and yarn, the scripts' GameUpdate running every frame and a pick every half second
/// (so moves and box animations are running). Host CPU only: the headless backend draws nothing, so the driver's
/// cost is left out. Side by side: the bare engine frame (the floor).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SampleGameFrameBench
{
    private EngineRuntime bare = null!;
    private SampleGameSession game = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = SampleGameSession.NewRuntime();
        bare.Step();
        game = new SampleGameSession();
    }

    [Benchmark(Baseline = true, Description = "bare engine frame (floor)")]
    public bool BareFrame() => bare.Step();

    [Benchmark(Description = "sample game frame, level 6 in play")]
    public bool GameFrame() => game.PlayFrame();

    [Benchmark(Description = "sample game frame, level 6 between picks")]
    public bool SteadyFrame() => game.Runtime.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        bare.Dispose();
    }
}
