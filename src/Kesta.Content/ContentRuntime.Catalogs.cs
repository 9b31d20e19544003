using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Kesta.Engine.Logging;

namespace Kesta.Content;

public sealed partial class ContentRuntime
{
    /// <summary>
    /// The catalogs whose remote copy differs from the one in force (by the hash file beside it): an empty
    /// list when there is no remote load path or nothing changed.
    /// </summary>
    public ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates()
    {
        // An empty list rather than null on failure: callers count the result without testing the status.
        var handle = new ContentHandle<IReadOnlyList<string>>("catalog update check") { Result = [] };
        var work = StateAsync().ContinueWith(async t =>
        {
            var s = t.Result;
            if (s.RemoteBase is null)
                return (IReadOnlyList<string>)[];
            var bytes = await downloader.GetBytesAsync(s.RemoteBase + ContentSettings.HashFileName, allowMissing: false).ConfigureAwait(false);
            var remoteHash = CatalogSignature.ReadText(bytes!).ToLowerInvariant();
            return remoteHash == s.Hash ? [] : (IReadOnlyList<string>)[CatalogId];
        }, TaskScheduler.Default).Unwrap();
        Run(handle, work, () => handle.Result = work.Result);
        return handle;
    }

    /// <summary>
    /// Fetches the remote catalog and puts it in force, but only when its signature verifies against the
    /// configured public key and its sequence number is not lower than the one in force; otherwise the error
    /// is logged, the catalog in force stays and nothing cached is touched. After a successful
    /// update, cached bundles that the new catalog no longer names are deleted. Null ids means every catalog.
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
        var work = StateAsync().ContinueWith(t => FetchVerifiedCatalogAsync(t.Result), TaskScheduler.Default).Unwrap();
        Run(handle, work, () =>
        {
            state = work.Result;
            handle.Result = [CatalogId];
            Log.Info($"Content: catalog {work.Result.Catalog.Version} in force");
        });
        return handle;
    }

    private async Task<CatalogState> FetchVerifiedCatalogAsync(CatalogState current)
    {
        if (current.RemoteBase is null)
            throw new ContentException("the content settings name no remote load path");
        var url = current.RemoteBase + ContentSettings.CatalogFileName;
        var catalogTask = downloader.GetBytesAsync(url, allowMissing: false);
        var signatureTask = downloader.GetBytesAsync(current.RemoteBase + ContentSettings.SignatureFileName, allowMissing: true);
        var bytes = (await catalogTask.ConfigureAwait(false))!;
        var signatureBytes = await signatureTask.ConfigureAwait(false);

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
        if (reason is null && catalog!.Sequence < current.Catalog.Sequence)
            reason = $"its sequence {catalog.Sequence} is lower than {current.Catalog.Sequence} of the catalog in force: a rollback";
        if (reason is not null)
            throw new ContentException($"remote catalog {url} rejected ({reason}); catalog {current.Catalog.Version} stays in force");

        var hash = CatalogSignature.HashOf(bytes);
        cache.SaveCatalog(bytes, signature!);
        cache.WriteState(new CacheState(options.AppBuild, hash, catalog!.Version));
        var keep = catalog.Bundles.Select(b => b.PrimaryKey).ToHashSet(StringComparer.Ordinal);
        int removed = cache.RemoveStale(keep);
        if (removed > 0)
            Log.Info($"Content: removed {removed} cached bundles that catalog {catalog.Version} no longer names");
        return new CatalogState(catalog, hash, current.RemoteBase, "cached");
    }
}
