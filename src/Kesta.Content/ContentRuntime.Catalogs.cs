using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Kesta.Content.Download;
using Kesta.Engine.Logging;

namespace Kesta.Content;

public sealed partial class ContentRuntime
{
    // The hash file holds 64 hex digits and a line break; anything much longer is not one.
    private const int MaxHashFileBytes = 256;

    /// <summary>True while a catalog update is staged, waiting for its bundles before it takes force.</summary>
    public bool HasStagedCatalog => Volatile.Read(ref staged) is not null;

    /// <summary>
    /// The catalogs whose remote copy differs from the one in force (by the hash file beside it): an empty
    /// list when there is no remote load path or nothing changed.
    /// </summary>
    public ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates()
    {
        // An empty list rather than null on failure: callers count the result without testing the status.
        var handle = new ContentHandle<IReadOnlyList<string>>("catalog update check") { Result = [] };
        var deadline = CatalogDeadline();
        var work = StateAsync().ContinueWith(async t =>
        {
            var s = t.Result;
            if (s.RemoteBase is null)
                return (IReadOnlyList<string>)[];
            var bytes = await WithinDeadline(s, deadline, () => downloader.GetBytesAsync(s.RemoteBase + ContentSettings.HashFileName, allowMissing: false, MaxHashFileBytes, deadline)).ConfigureAwait(false);
            var remoteHash = CatalogSignature.ReadText(bytes!).ToLowerInvariant();
            return remoteHash == s.Hash ? [] : (IReadOnlyList<string>)[CatalogId];
        }, TaskScheduler.Default).Unwrap();
        Run(handle, work, () => handle.Result = work.Result);
        return handle;
    }

    /// <summary>
    /// Fetches the remote catalog and stages it, but only when its signature verifies against the configured public
    /// key and its sequence number is not below the rollback floor; otherwise the error is logged and nothing cached
    /// is touched. A staged catalog is not yet in force: loads keep using the one in force, while
    /// <see cref="GetDownloadSize"/> and <see cref="DownloadDependencies"/> plan against the staged one, and the first
    /// download that brings in every bundle it asks for puts it in force (catalog, signature, state and floor in one
    /// step) and only then removes what no catalog names any more. A download that fails drops it, so the catalog in
    /// force stays with all its bundles, and the next start tries again. Null ids means every catalog.
    /// </summary>
    public ContentHandle<IReadOnlyList<string>> UpdateCatalogs(IEnumerable<string>? catalogIds = null)
    {
        var ids = catalogIds?.ToArray();
        var handle = new ContentHandle<IReadOnlyList<string>>("catalog update") { Result = [] };
        if (ids is not null && !ids.Contains(CatalogId))
        {
            Run(handle, Task.CompletedTask, () => handle.Result = []);
            return handle;
        }
        var deadline = CatalogDeadline();
        var work = StateAsync().ContinueWith(t => StageVerifiedCatalogAsync(t.Result, deadline), TaskScheduler.Default).Unwrap();
        Run(handle, work, () =>
        {
            if (work.Result is not { } next)
                return;
            Volatile.Write(ref staged, next);
            handle.Result = [CatalogId];
            Log.Info($"Content: catalog {next.Catalog.Version} staged; it takes force once its bundles are in");
        });
        return handle;
    }

    /// <summary>
    /// Drops the staged catalog, if any: the catalog in force stays, and a download still running for the staged one
    /// no longer puts it in force when it ends (its verified bundles stay cached for the next attempt).
    /// </summary>
    public void DiscardStagedCatalog()
    {
        var dropped = Interlocked.Exchange(ref staged, null);
        if (dropped is null)
            return;
        Log.Info($"Content: staged catalog {dropped.Catalog.Version} dropped; catalog {state?.Catalog.Version} stays in force");
        Track(Task.Run(() => cache.DropCatalog(dropped.Hash)));
    }

    /// <summary>The one deadline of the catalog steps of this start, running from the first of them.</summary>
    private CancellationToken CatalogDeadline()
    {
        if (catalogDeadline is null)
        {
            var limit = options.Download.CatalogDeadline;
            catalogDeadline = limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan ? new CancellationTokenSource(limit) : new CancellationTokenSource();
        }
        return catalogDeadline.Token;
    }

    private async Task<T> WithinDeadline<T>(CatalogState current, CancellationToken deadline, Func<Task<T>> step)
    {
        try
        {
            deadline.ThrowIfCancellationRequested();
            return await step().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new ContentException($"the catalog steps did not end within {options.Download.CatalogDeadline.TotalSeconds:0.###} s; catalog {current.Catalog.Version} stays in force");
        }
    }

    private async Task<CatalogState?> StageVerifiedCatalogAsync(CatalogState current, CancellationToken deadline)
    {
        if (current.RemoteBase is null)
            throw new ContentException("the content settings name no remote load path");
        var url = current.RemoteBase + ContentSettings.CatalogFileName;
        int cap = settings?.MaxCatalogBytes ?? ContentSettings.DefaultMaxCatalogBytes;
        var (bytes, signatureBytes) = await WithinDeadline(current, deadline, async () =>
        {
            var catalogTask = downloader.GetBytesAsync(url, allowMissing: false, cap, deadline);
            var signatureTask = downloader.GetBytesAsync(current.RemoteBase + ContentSettings.SignatureFileName, allowMissing: true, cap, deadline);
            try
            {
                return ((await catalogTask.ConfigureAwait(false))!, await signatureTask.ConfigureAwait(false));
            }
            finally
            {
                // Neither is left running unobserved when the other fails.
                await Task.WhenAll(catalogTask, signatureTask).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
            }
        }).ConfigureAwait(false);

        string? reason = null;
        if (options.CatalogPublicKey is null)
            reason = "no catalog public key is configured";
        else if (signatureBytes is null)
            reason = "it is not signed";
        var signature = signatureBytes is null ? null : CatalogSignature.ReadText(signatureBytes);
        if (reason is null && !CatalogSignature.Verify(bytes, signature, options.CatalogPublicKey))
            reason = "its signature does not verify";
        ContentCatalog? catalog = null;
        if (reason is null)
        {
            try
            {
                catalog = ContentCatalog.Parse(bytes, url);
            }
            catch (ContentException e)
            {
                reason = e.Message;
            }
        }
        // A signature proves who wrote a catalog, not that it is the latest: an older signed catalog replayed by
        // a host or a cache in between would otherwise bring back content the team has replaced.
        if (reason is null && catalog!.Sequence < current.Floor)
            reason = $"its sequence {catalog.Sequence} is lower than {current.Floor} of the catalog in force: a rollback";
        if (reason is not null)
            throw new ContentException($"remote catalog {url} rejected ({reason}); catalog {current.Catalog.Version} stays in force");

        var hash = CatalogSignature.HashOf(bytes);
        if (hash == current.Hash)
            return null;
        try
        {
            cache.StageCatalog(hash, bytes, signature!);
        }
        catch (IOException e) when (DiskErrors.IsDiskFull(e))
        {
            throw DiskErrors.Full($"catalog {catalog!.Version} could not be stored; catalog {current.Catalog.Version} stays in force", e);
        }
        return new CatalogState(catalog!, hash, current.RemoteBase, "cached") { Floor = Math.Max(current.Floor, catalog!.Sequence) };
    }

    /// <summary>
    /// Puts a staged catalog in force on disk, once its bundles are in: one write of the state. False when it was
    /// dropped meanwhile (or another download put it in force first).
    /// </summary>
    private bool CommitStaged(CatalogState next)
    {
        if (Interlocked.CompareExchange(ref staged, null, next) != next)
            return false;
        try
        {
            cache.WriteState(new CacheState(options.AppBuild, next.Hash, next.Catalog.Version, next.Floor));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cache.DropCatalog(next.Hash);
            var version = state?.Catalog.Version;
            if (DiskErrors.IsDiskFull(e))
                throw DiskErrors.Full($"catalog {next.Catalog.Version} could not be put in force; catalog {version} stays in force", e);
            throw new ContentException($"catalog {next.Catalog.Version} could not be put in force ({e.Message}); catalog {version} stays in force", e);
        }
        return true;
    }

    /// <summary>After a catalog took force: the other catalogs, and bundles and partials it no longer names, go.</summary>
    private void RemoveStale(CatalogState now)
    {
        cache.RemoveOtherCatalogs(now.Hash);
        var keep = now.Catalog.Bundles.Select(b => b.PrimaryKey).ToHashSet(StringComparer.Ordinal);
        int removed = cache.RemoveStale(keep);
        if (removed > 0)
            Log.Info($"Content: removed {removed} cached bundles that catalog {now.Catalog.Version} no longer names");
    }
}
