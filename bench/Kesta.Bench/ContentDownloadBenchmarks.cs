using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kesta.Content;

namespace Kesta.Bench;

/// <summary>
/// 50 MB of bundles (ten 5 MB groups) from nginx over HTTPS on loopback: the runtime's dependency download
/// (verified, into the cache) against curl fetching the same ten files with the same parallelism.
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class ContentDownloadBenchmarks
{
    private const int Bundles = 10;
    private const int BundleSize = 5 * 1000 * 1000;
    private ContentBenchHost host = null!;
    private string packaged = "";
    private string remote = "";
    private string cache = "";
    private string curlOut = "";
    private string[] bundleNames = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new ContentBenchHost();
        var groups = string.Join(",", Enumerable.Range(0, Bundles).Select(i => $"{{ \"name\": \"g{i}\", \"entries\": [ {{ \"path\": \"Assets/G{i}/\", \"labels\": [ \"Audio\" ] }} ] }}"));
        var output = host.Build("download", $"{{ \"groups\": [ {groups} ] }}",
            Enumerable.Range(0, Bundles).Select(i => ($"Assets/G{i}/Data.bytes", ContentBenchHost.Noise(BundleSize, i))));
        packaged = Path.Combine(output, "packaged");
        remote = Path.Combine(output, "remote");
        bundleNames = Directory.GetFiles(remote, "g*_*.bundle").Select(p => Path.GetFileName(p)).ToArray();
        host.StartNginx(remote);
        cache = Path.Combine(host.Root, "cache");
        curlOut = Path.Combine(host.Root, "curl");
    }

    [IterationSetup]
    public void Clean()
    {
        if (Directory.Exists(cache))
            Directory.Delete(cache, recursive: true);
        if (Directory.Exists(curlOut))
            Directory.Delete(curlOut, recursive: true);
        Directory.CreateDirectory(curlOut);
    }

    [Benchmark]
    public long Runtime()
    {
        using var runtime = host.Runtime(packaged, cache, host.BaseUrl);
        host.Pump(runtime.Initialize());
        var handle = host.Pump(runtime.DownloadDependencies(["Audio"]));
        if (handle.Status != HandleStatus.Succeeded)
            throw new InvalidOperationException(handle.Error);
        return handle.GetDownloadStatus().DownloadedBytes;
    }

    [Benchmark(Baseline = true)]
    public int Curl() => RunCurl(firstByteOnly: false);

    /// <summary>
    /// curl's fixed cost: the same command, connections, TLS set-up and requests, asking for one byte of each file.
    /// A whole curl process minus this is its time spent moving the bytes, which is what a throughput compares
    /// with a downloader inside a running process.
    /// </summary>
    [Benchmark]
    public int CurlFixedCost() => RunCurl(firstByteOnly: true);

    private int RunCurl(bool firstByteOnly)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (var a in new[] { "-s", "-S", "-f", "--parallel", "--parallel-max", "4", "-k", "--pinnedpubkey", host.PublicKeyPin })
            start.ArgumentList.Add(a);
        if (firstByteOnly)
        {
            start.ArgumentList.Add("-r");
            start.ArgumentList.Add("0-0");
        }
        foreach (var name in bundleNames)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(curlOut, name));
            start.ArgumentList.Add(host.BaseUrl + name);
        }
        using var curl = Process.Start(start)!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException($"curl exited with {curl.ExitCode}");
        return curl.ExitCode;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The downloads paired: every iteration runs the runtime's download, curl's and curl's fixed cost (one byte of each
/// file over the same connections), in an order that rotates, so that a change in the load of a shared machine hits
/// every side alike (BenchmarkDotNet runs one method's iterations, then the other's). The ratio compares throughput:
/// the runtime's whole download (set-up included) against curl's time minus its fixed cost measured in the same
/// round. The summary line at the end of the log gives each side's median and the median of the per-round ratios.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 25)]
public class ContentDownloadPairedBenchmarks
{
    private readonly ContentDownloadBenchmarks inner = new();
    private readonly List<double> runtimeMs = [];
    private readonly List<double> curlMs = [];
    private readonly List<double> fixedMs = [];
    private int round;

    [GlobalSetup]
    public void Setup() => inner.Setup();

    [IterationSetup]
    public void Clean() => inner.Clean();

    [Benchmark]
    public void RuntimeAndCurl()
    {
        int first = round++ % 3;
        for (int k = 0; k < 3; k++)
        {
            int side = (first + k) % 3;
            var clock = Stopwatch.StartNew();
            if (side == 0)
                inner.Runtime();
            else if (side == 1)
                inner.Curl();
            else
                inner.CurlFixedCost();
            (side == 0 ? runtimeMs : side == 1 ? curlMs : fixedMs).Add(clock.Elapsed.TotalMilliseconds);
            if (side == 1)
                inner.Clean();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        inner.Cleanup();
        // Warm-up rounds are measured too; the medians of many rounds make them count little.
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
        var ratios = curlMs.Zip(fixedMs, (c, f) => c - f).Zip(runtimeMs, (transfer, r) => transfer / r).ToArray();
        var wholeProcess = curlMs.Zip(runtimeMs, (c, r) => c / r).ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"paired download: {runtimeMs.Count} rounds; runtime median {Median(runtimeMs):0.0} ms, curl median {Median(curlMs):0.0} ms, curl's fixed cost median {Median(fixedMs):0.0} ms; runtime throughput / curl's (curl's fixed cost taken out): median of rounds {Median(ratios):0.00}, lowest {ratios.DefaultIfEmpty(double.NaN).Min():0.00}, highest {ratios.DefaultIfEmpty(double.NaN).Max():0.00}; whole curl process / runtime: median {Median(wholeProcess):0.00}"));
    }
}
