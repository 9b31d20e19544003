/*
 * Times how long a large catalog takes to become usable, at three depths: a full runtime
 * initialisation, the catalog parser alone, and a bare JSON parse. Setup builds the content once
 * and keeps the catalog's bytes in memory, so the two parsing benchmarks do no file reading, while
 * Initialise starts from the packaged folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Content;
using Kesta.Content.Catalog;

namespace Kesta.Bench;

/// <summary>
/// A catalog of 10,000 assets (in 100 bundles, three labels each): initialising a runtime on it (read,
/// parse, check every name, index), next to the floor of parsing the same bytes with JsonDocument alone.
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ContentCatalogBenchmarks
{
    private ContentBenchHost host = null!;
    private string packaged = "";
    private byte[] catalogBytes = [];
    private int run;

    [GlobalSetup]
    public void Setup()
    {
        host = new ContentBenchHost();
        // Group 8, for example, gets the labels Common, L1 (8 % 7) and Group8.
        var groups = string.Join(",", Enumerable.Range(0, 100).Select(g =>
            $"{{ \"name\": \"g{g}\", \"packaged\": true, \"entries\": [ {{ \"path\": \"Assets/G{g}/\", \"labels\": [ \"Common\", \"L{g % 7}\", \"Group{g}\" ] }} ] }}"));
        // Asset 1234 becomes Assets/G34/Folder12/Asset1234.json, and i % 100 spreads the assets
        // evenly, 100 to a group.
        var output = host.Build("catalog", $"{{ \"groups\": [ {groups} ] }}",
            Enumerable.Range(0, 10_000).Select(i => ($"Assets/G{i % 100}/Folder{i % 13}/Asset{i}.json", System.Text.Encoding.UTF8.GetBytes("{}"))));
        packaged = Path.Combine(output, "packaged");
        catalogBytes = File.ReadAllBytes(Path.Combine(packaged, "catalog.json"));
        if (ContentCatalog.Parse(catalogBytes, "bench").Assets.Count != 10_000)
            throw new InvalidOperationException("catalog size");
    }

    [Benchmark]
    public string? Initialise()
    {
        // Runs rotate through cache0 to cache3, so the fifth call returns to the folder of the
        // first.
        using var runtime = host.Runtime(packaged, Path.Combine(host.Root, "cache" + run++ % 4));
        var handle = host.Pump(runtime.Initialize());
        // Throwing on failure keeps a failed start from being timed as a quick one.
        return handle.Status == HandleStatus.Succeeded ? runtime.CatalogVersion : throw new InvalidOperationException(handle.Error);
    }

    [Benchmark]
    public int ParseAndCheck() => ContentCatalog.Parse(catalogBytes, "bench").Assets.Count;

    [Benchmark(Baseline = true)]
    public int JsonDocumentOnly()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(catalogBytes);
        // Only counts the array's elements; no asset objects are built or checked.
        return doc.RootElement.GetProperty("assets").GetArrayLength();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
