using Kesta.Content.Catalog;

namespace Kesta.Content;

public sealed partial class ContentRuntime
{
    /// <summary>Bytes still to fetch for what the keys need: neither cached nor served from a local copy.</summary>
    public ContentHandle<long> GetDownloadSize(IEnumerable<string> keys, MergeMode mode = MergeMode.Union)
    {
        var keyList = keys.ToArray();
        var handle = new ContentHandle<long>($"download size [{string.Join(", ", keyList)}]");
        var work = PlanAsync(keyList, mode, _ => true, first: false)
            .ContinueWith(t => t.Result.Bundles.Where(b => NeedsDownload(b.Bundle, b.Address)).Sum(b => b.Bundle.Size), TaskScheduler.Default);
        Run(handle, work, () => handle.Result = work.Result);
        return handle;
    }

    /// <summary>
    /// Fetches into the cache every bundle that the keys need, reporting downloaded and total bytes through
    /// <see cref="DownloadHandle.GetDownloadStatus"/>. Fails when any bundle fails; the others are kept.
    /// </summary>
    public DownloadHandle DownloadDependencies(IEnumerable<string> keys, MergeMode mode = MergeMode.Union)
    {
        var keyList = keys.ToArray();
        var handle = new DownloadHandle($"download [{string.Join(", ", keyList)}]");
        var work = PlanAsync(keyList, mode, _ => true, first: false)
            .ContinueWith(t => DownloadAllAsync(t.Result, handle), TaskScheduler.Default).Unwrap();
        Run(handle, work, () => { });
        return handle;
    }

    private bool NeedsDownload(CatalogBundle bundle, string address)
    {
        if (!address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !address.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            return false;
        return !cache.Contains(bundle);
    }

    private async Task DownloadAllAsync(Plan plan, DownloadHandle handle)
    {
        var needed = plan.Bundles.Where(b => NeedsDownload(b.Bundle, b.Address)).ToArray();
        handle.SetTotal(needed.Sum(b => b.Bundle.Size));
        var tasks = needed.Select(async b =>
        {
            // Credit only new ground, so the count never goes back when a server restarts a transfer.
            long credited = 0;
            void OnProgress(long position)
            {
                long delta;
                lock (handle)
                {
                    delta = position - credited;
                    if (delta <= 0)
                        return;
                    credited = position;
                }
                handle.AddDownloaded(delta);
            }
            await EnsureDownloaded(b.Bundle, b.Address, OnProgress).ConfigureAwait(false);
            OnProgress(b.Bundle.Size);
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
