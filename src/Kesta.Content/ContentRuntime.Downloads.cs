using Kesta.Engine.Logging;
using Kesta.Content.Catalog;

namespace Kesta.Content;

public sealed partial class ContentRuntime
{
    /// <summary>
    /// Bytes still to fetch for what the keys need: neither served from a local copy nor in the cache with bytes
    /// that match the catalog (a cached copy is checked by hash, not by size alone). Planned against the staged
    /// catalog when an update is staged.
    /// </summary>
    public ContentHandle<long> GetDownloadSize(IEnumerable<string> keys, MergeMode mode = MergeMode.Union)
    {
        var keyList = keys.ToArray();
        var handle = new ContentHandle<long>($"download size [{string.Join(", ", keyList)}]");
        var work = PlanAsync(keyList, mode, _ => true, first: false, Volatile.Read(ref staged))
            .ContinueWith(t => Needed(t.Result).Sum(b => b.Bundle.Size), TaskScheduler.Default);
        Run(handle, work, () => handle.Result = work.Result);
        return handle;
    }

    /// <summary>
    /// Fetches into the cache every bundle that the keys need, reporting downloaded and total bytes through
    /// <see cref="DownloadHandle.GetDownloadStatus"/>: a bundle counts as downloaded once it is verified and
    /// stored, so a bundle that fails never counts. Fails when any bundle fails; the others are kept.
    /// With a catalog update staged, it downloads for the staged catalog and, once every bundle is in, puts that
    /// catalog in force; when it fails, the staged catalog is dropped and the one in force stays.
    /// </summary>
    public DownloadHandle DownloadDependencies(IEnumerable<string> keys, MergeMode mode = MergeMode.Union)
    {
        var keyList = keys.ToArray();
        var handle = new DownloadHandle($"download [{string.Join(", ", keyList)}]");
        var target = Volatile.Read(ref staged);
        var work = PlanAsync(keyList, mode, _ => true, first: false, target)
            .ContinueWith(t => DownloadAllAsync(t.Result, handle), TaskScheduler.Default).Unwrap()
            .ContinueWith(t =>
            {
                if (target is null)
                {
                    t.GetAwaiter().GetResult();
                    return false;
                }
                if (!t.IsCompletedSuccessfully)
                {
                    // Only a drop that is still this download's to make: a newer update may be staged by now.
                    if (Interlocked.CompareExchange(ref staged, null, target) == target)
                    {
                        cache.DropCatalog(target.Hash);
                        Log.Info($"Content: staged catalog {target.Catalog.Version} dropped: its bundles did not all arrive; catalog {state?.Catalog.Version} stays in force");
                    }
                    t.GetAwaiter().GetResult();
                }
                return CommitStaged(target);
            }, TaskScheduler.Default);
        Run(handle, work, () =>
        {
            if (target is not { } next || !work.Result)
                return;
            state = next;
            Log.Info($"Content: catalog {next.Catalog.Version} in force");
            Track(Task.Run(() => RemoveStale(next)));
        });
        return handle;
    }

    private static bool IsRemote(string address) =>
        address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("http://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The plan's remote bundles without a verified cached copy; the cached ones are hashed in parallel.</summary>
    private (CatalogBundle Bundle, string Address)[] Needed(Plan plan)
    {
        var remote = plan.Bundles.Where(b => IsRemote(b.Address)).ToArray();
        var needed = new bool[remote.Length];
        Parallel.For(0, remote.Length, i => needed[i] = !cache.ContainsVerified(remote[i].Bundle));
        return remote.Where((_, i) => needed[i]).ToArray();
    }

    private async Task DownloadAllAsync(Plan plan, DownloadHandle handle)
    {
        var needed = Needed(plan);
        handle.SetTotal(needed.Sum(b => b.Bundle.Size));
        var tasks = needed.Select(async b =>
        {
            // Bytes on the wire are shown apart from verified ones; credit only new ground, so the count never
            // goes back when a server restarts a transfer.
            long received = 0;
            void OnProgress(long position)
            {
                long delta;
                lock (handle)
                {
                    delta = position - received;
                    if (delta <= 0)
                        return;
                    received = position;
                }
                handle.AddReceived(delta);
            }
            long started = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
            await EnsureDownloaded(b.Bundle, b.Address, OnProgress).ConfigureAwait(false);
            Kesta.Engine.Diagnostics.FrameProfiler.Span("download " + b.Bundle.PrimaryKey, "download " + b.Bundle.PrimaryKey, started,
                [("bundle", b.Bundle.PrimaryKey), ("bytes", b.Bundle.Size)]);
            OnProgress(b.Bundle.Size);
            handle.AddDownloaded(b.Bundle.Size);
        }).ToArray();
        try
        {
            await Task.WhenAll(tasks).ConfigureAwait(false);
        }
        catch
        {
            // Reported below, every failure with its bundle.
        }
        var failures = tasks.Where(t => !t.IsCompletedSuccessfully).Select(t => t.Exception is { } e ? Describe(e) : "cancelled").ToArray();
        if (failures.Length > 0)
            throw new ContentException($"{failures.Length} of {needed.Length} bundles failed: {string.Join("; ", failures)}");
    }
}
