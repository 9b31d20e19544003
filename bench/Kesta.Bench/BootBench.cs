using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Kesta.Bench;

/// <summary>
/// Whole-process start of the `kesta` executable as a person runs it (build it first: ./kesta build). Boot: from
/// process start to the sample game's <c>Main</c> (its first log line), headless, one frame: the embedded backend
/// with a warm cache against the same content started with --content (no backend, no catalog update).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
[MedianColumn]
public class BootBench
{
    private const string MainLine = "game: start in KESTA";

    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A folder of this run's own: two runs at once (or a folder left by an earlier build, with an older packaged
        // content and a cache of the updates since) would change what is measured.
        dataDir = BenchProcess.ScratchFolder("kesta-boot-bench");
        // Warm: the first run in a data folder makes the key, builds and downloads; the measured ones find it all there.
        BenchProcess.Kesta(["run", "--headless", "--frames", "1", "--data-dir", dataDir], null);
    }

    [Benchmark(Baseline = true, Description = "run --content content --headless --frames 1, to Main")]
    public TimeSpan Content() => BenchProcess.Kesta(["run", "--content", Path.Combine(BenchProcess.Root, "content"), "--headless", "--frames", "1", "--data-dir", dataDir + "-content"], MainLine);

    [Benchmark(Description = "run --headless --frames 1 (embedded backend, warm cache), to Main")]
    public TimeSpan Embedded() => BenchProcess.Kesta(["run", "--headless", "--frames", "1", "--data-dir", dataDir], MainLine);

    /// <summary>A first run: a data folder that does not exist yet (key, content build and packaged copy made on the way).</summary>
    public TimeSpan Cold()
    {
        string fresh = BenchProcess.ScratchFolder("kesta-cold-boot");
        try
        {
            return BenchProcess.Kesta(["run", "--headless", "--frames", "1", "--data-dir", fresh], MainLine);
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var folder in new[] { dataDir, dataDir + "-content" })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
