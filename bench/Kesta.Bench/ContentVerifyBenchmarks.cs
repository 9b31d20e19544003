using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Content.Bundles;
using Kesta.Content.Catalog;

namespace Kesta.Bench;

/// <summary>
/// Checking 64 MiB against its catalog entry (size, SHA-256 and CRC32) next to its two floors: SHA-256 alone
/// and CRC32 alone. Throughput is 64 MiB over the median.
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ContentVerifyBenchmarks
{
    private byte[] data = [];
    private CatalogBundle bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        data = ContentBenchHost.Noise(64 << 20, 7);
        bundle = new CatalogBundle("b", data.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data)), System.IO.Hashing.Crc32.HashToUInt32(data));
    }

    [Benchmark]
    public bool Verify() => BundleVerifier.Check(data, bundle) is null ? true : throw new InvalidOperationException("mismatch");

    [Benchmark(Baseline = true)]
    public byte[] Sha256Only() => System.Security.Cryptography.SHA256.HashData(data);

    [Benchmark]
    public uint Crc32Only() => System.IO.Hashing.Crc32.HashToUInt32(data);
}
