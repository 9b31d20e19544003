using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Content;
using Kesta.Content.Providers;

namespace Kesta.Bench;

/// <summary>
/// Loading the 200 text assets of the "Lua" label from a packaged bundle through the location rewrite, as the
/// script host does at start (the handle is released after each run, so every run reads and verifies the
/// bundle again), next to the floor of reading the 200 source files from disk.
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ContentLabelLoadBenchmarks
{
    private ContentBenchHost host = null!;
    private ContentRuntime runtime = null!;
    private string[] sourceFiles = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new ContentBenchHost();
        var random = new Random(3);
        var output = host.Build("label", "{ \"groups\": [ { \"name\": \"scripts\", \"packaged\": true, \"entries\": [ { \"path\": \"Assets/Lua/\", \"labels\": [ \"Lua\" ] } ] } ] }",
            Enumerable.Range(0, 200).Select(i => ($"Assets/Lua/Module{i}.lua", System.Text.Encoding.UTF8.GetBytes(new string('-', 2000 + random.Next(6000)) + "\nreturn {}\n"))));
        sourceFiles = Directory.GetFiles(Path.Combine(host.Root, "label-src", "Assets", "Lua"));
        runtime = host.Runtime(Path.Combine(output, "packaged"), Path.Combine(host.Root, "cache"));
        var packagedList = runtime.ReadPackagedList().ToHashSet();
        runtime.InternalIdTransform = l => l.IsBundle && packagedList.Contains(l.PrimaryKey) ? runtime.RuntimePath + "/Android/" + l.PrimaryKey : l.InternalId;
        host.Pump(runtime.Initialize());
    }

    [Benchmark]
    public int LoadByLabel()
    {
        int count = 0;
        var handle = host.Pump(runtime.LoadAssets<TextAsset>(["Lua"], _ => count++));
        handle.Release();
        return count == 200 ? count : throw new InvalidOperationException(handle.Error ?? $"{count} assets");
    }

    [Benchmark(Baseline = true)]
    public long ReadSourceFiles()
    {
        long total = 0;
        foreach (var file in sourceFiles)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        host.Dispose();
    }
}
