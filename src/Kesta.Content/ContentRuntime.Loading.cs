/*
 * Turns keys into loaded assets, lists of assets and template instances, and gives them back by
 * reference count. Each load has two halves: background work plans the keys against a catalog,
 * then fetches and checks the bundles; a finisher handed to Run then counts references, decodes
 * and fills the handle. Releasing a handle undoes exactly what its own finisher recorded in a
 * HandleRefs. The two concurrent dictionaries are shared with background threads, while the plain
 * ones have no lock and must be touched only on the main thread. Decoded assets and bundle bytes
 * are shared between handles until the last reference goes.
 */
using System.Collections.Concurrent;
using Kesta.Content.Bundles;
using Kesta.Content.Catalog;
using Kesta.Content.Download;
using Kesta.Content.Providers;
using Kesta.Engine.Logging;

namespace Kesta.Content;

public sealed partial class ContentRuntime
{
    // Lazy, because GetOrAdd may run its factory more than once under a race: two transfers of one bundle
    // would write the same partial file.
    private readonly ConcurrentDictionary<string, Lazy<Task<LoadedBundle>>> bundleLoads = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only transfers in progress: an entry leaves when its transfer ends, well or badly.
    /// Finished bundles are remembered by bundleLoads, not here.
    /// </summary>
    private readonly ConcurrentDictionary<string, Lazy<Task>> downloads = new(StringComparer.Ordinal);

    // Main thread only: what handles hold, counted so that the last release unloads.
    private readonly Dictionary<string, LoadedAsset> loadedAssets = new(StringComparer.Ordinal);
    /// <summary>
    /// Handles per bundle, by primary key. A bundle without holders has no entry rather than a
    /// zero.
    /// </summary>
    private readonly Dictionary<string, int> bundleRefs = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so two instances that compare equal stay apart and a changing hash code
    /// cannot lose one.
    /// </summary>
    private readonly Dictionary<object, ContentHandle> instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Loads the first asset of kind <typeparamref name="T"/> that <paramref name="key"/> (an address or a
    /// label) names. The handle can be waited on synchronously; its result is null when the load failed.
    /// </summary>
    public ContentHandle<T> LoadAsset<T>(string key) where T : class
    {
        var handle = new ContentHandle<T>($"load {typeof(T).Name} \"{key}\"");
        var work = LoadPlannedAsync([key], MergeMode.Union, KindFilter(typeof(T)), first: true,
            $"no {typeof(T).Name} asset has the address or label \"{key}\"");
        Run(handle, work, () =>
        {
            // Throws when planning or a bundle failed. That happens before any reference is taken,
            // so there is nothing to give back.
            var loaded = work.Result;
            var refs = HoldBundles(loaded);
            var value = Acquire(loaded.Plan.Assets[0], loaded, refs, out var error);
            // Set before the value is judged, so a handle that fails below still returns its
            // bundle and asset references on release.
            handle.SetRelease(() => ReleaseRefs(refs));
            if (value is T typed)
                handle.Result = typed;
            else
                FailLoad(handle, error ?? $"\"{key}\" is not a {typeof(T).Name}");
        });
        return handle;
    }

    /// <summary>
    /// Loads every asset of kind <typeparamref name="T"/> that the keys name, merged by <paramref name="mode"/>.
    /// <paramref name="perAsset"/> runs for each on the main thread, all before the handle is done; when no
    /// asset matches, the handle fails and <paramref name="perAsset"/> never runs. An asset that fails is
    /// left out, the others are still delivered, and the handle reports the failure.
    /// </summary>
    public ContentHandle<IReadOnlyList<T>> LoadAssets<T>(IEnumerable<string> keys, Action<T>? perAsset, MergeMode mode = MergeMode.Union) where T : class
    {
        var keyList = keys.ToArray();
        var handle = new ContentHandle<IReadOnlyList<T>>($"load {typeof(T).Name} [{string.Join(", ", keyList)}] ({mode})") { Result = [] };
        var work = LoadPlannedAsync(keyList, mode, KindFilter(typeof(T)), first: false,
            $"no {typeof(T).Name} asset matches [{string.Join(", ", keyList)}]");
        Run(handle, work, () =>
        {
            var loaded = work.Result;
            var refs = HoldBundles(loaded);
            handle.SetRelease(() => ReleaseRefs(refs));
            var results = new List<T>(loaded.Plan.Assets.Count);
            var errors = new List<string>(loaded.Errors);
            foreach (var asset in loaded.Plan.Assets)
            {
                if (Acquire(asset, loaded, refs, out var error) is not T value)
                {
                    // A failed bundle is already in the load errors. Skipping asset errors whose
                    // bundle name appears there means one lost bundle with three wanted assets is
                    // reported once, not four times.
                    if (error is not null && !loaded.Errors.Any(e => e.Contains(asset.Bundle, StringComparison.Ordinal)))
                        errors.Add(error);
                    continue;
                }
                results.Add(value);
                try
                {
                    perAsset?.Invoke(value);
                }
                catch (Exception e)
                {
                    // A throwing callback is only logged: the value stays in the results and the
                    // remaining assets are still delivered.
                    Log.CallbackError("content asset callback", e);
                }
            }
            handle.Result = results;
            // The handle fails even though Result already holds the assets that did load; their
            // references stay counted until it is released.
            if (errors.Count > 0)
                FailLoad(handle, string.Join("; ", errors));
        });
        return handle;
    }

    /// <summary>
    /// Copies the template that <paramref name="key"/> names under <paramref name="parent"/>, keeping its local
    /// placement unless <paramref name="inWorldSpace"/>. A tracked instance can be given back with
    /// <see cref="ReleaseInstance"/>. The result is null when the instantiation failed.
    /// </summary>
    public ContentHandle<object> InstantiateAsync(string key, object? parent = null, bool inWorldSpace = false, bool trackHandle = true)
    {
        var handle = new ContentHandle<object>($"instantiate \"{key}\"");
        // Assets of kinds that cannot be instantiated are filtered out before the first match is
        // taken, so a key they share with a template still finds the template.
        var work = LoadPlannedAsync([key], MergeMode.Union, a => Kinds.Find(a.Kind) is IInstantiableKind, first: true,
            $"no template has the address or label \"{key}\"");
        Run(handle, work, () =>
        {
            var loaded = work.Result;
            var refs = HoldBundles(loaded);
            var asset = loaded.Plan.Assets[0];
            var kind = Kinds.Find(asset.Kind) as IInstantiableKind;
            var template = Acquire(asset, loaded, refs, out var error);
            object? instance = null;
            if (template is not null && kind is not null)
            {
                try
                {
                    instance = kind.Instantiate(template, parent, inWorldSpace);
                }
                catch (Exception e)
                {
                    error = $"instantiating \"{asset.Address}\": {e.Message}";
                }
            }
            // The copy is destroyed before the references go, because dropping the last one
            // unloads the template it was made from. This also covers a failed instantiation,
            // where only the references are left to return.
            handle.SetRelease(() =>
            {
                if (instance is not null)
                {
                    instances.Remove(instance);
                    kind!.Destroy(instance);
                }
                ReleaseRefs(refs);
            });
            if (instance is null)
            {
                FailLoad(handle, error ?? $"\"{asset.Address}\" gave no instance");
                return;
            }
            handle.Result = instance;
            // An untracked instance is unknown to ReleaseInstance; only releasing its handle
            // destroys it.
            if (trackHandle)
                instances[instance] = handle;
        });
        return handle;
    }

    /// <summary>Destroys a tracked instance and releases what it loaded; false when the instance is not tracked.</summary>
    public bool ReleaseInstance(object instance)
    {
        if (!instances.TryGetValue(instance, out var handle))
            return false;
        // The handle's release action removes the entry from instances, so a second call with the
        // same instance returns false.
        handle.Release();
        return true;
    }

    /// <summary>The locations of the assets that the keys name (after initialisation), with their bundle locations.</summary>
    public IReadOnlyList<ResourceLocation> Locate(IEnumerable<string> keys, MergeMode mode = MergeMode.Union, Type? type = null)
    {
        var s = state;
        if (s is null)
            return [];
        var assets = s.Resolve(keys, mode, type is null ? null : KindFilter(type));
        // The bundle locations are the catalog's own: InternalIdTransform is not applied here,
        // unlike in AddressOf.
        return assets.Select(a => new ResourceLocation(
            a.Address,
            a.Address,
            a.Kind,
            null,
            s.BundlesFor([a]).Select(b => s.BundleLocations[b.PrimaryKey]).ToArray())).ToArray();
    }

    /// <summary>
    /// An asset passes when its kind is registered and that kind's result can be assigned to the
    /// type, so asking for object accepts every registered kind. An unregistered kind counts as no
    /// match, not as an error.
    /// </summary>
    private Func<CatalogAsset, bool> KindFilter(Type type) =>
        a => Kinds.Find(a.Kind) is { } kind && type.IsAssignableFrom(kind.ResultType);

    /// <summary>
    /// Each bundle is paired with its final address, after InternalIdTransform, so later steps need
    /// neither the hook nor the catalog.
    /// </summary>
    private sealed record Plan(List<CatalogAsset> Assets, List<(CatalogBundle Bundle, string Address)> Bundles);

    /// <summary>
    /// Bundles holds only those that loaded, with one entry in Errors for each of the others.
    /// Errors can be non-empty only when failures are tolerated.
    /// </summary>
    private sealed record LoadResult(Plan Plan, Dictionary<string, LoadedBundle> Bundles, List<string> Errors);

    /// <summary>
    /// What one handle must give back. An asset key may appear several times: if a handle loads A
    /// and B, and decoding B asks for A, A is listed twice and counted twice, and release takes
    /// both off.
    /// </summary>
    private sealed class HandleRefs
    {
        public List<string> Assets { get; } = [];

        public List<string> Bundles { get; } = [];
    }

    /// <summary>
    /// Refs starts at 1 for the Acquire that decoded the value. The kind is kept so that the value
    /// is unloaded by the kind that decoded it.
    /// </summary>
    private sealed class LoadedAsset(object value, AssetKind kind)
    {
        public object Value { get; } = value;

        public AssetKind Kind { get; } = kind;

        public int Refs { get; set; } = 1;
    }

    /// <summary>
    /// Plans the keys and loads the bundles the plan needs. A request for the first match (one asset) fails
    /// with any of its bundles; a request for every match keeps what did load and carries the failures along.
    /// </summary>
    private Task<LoadResult> LoadPlannedAsync(string[] keys, MergeMode mode, Func<CatalogAsset, bool> filter, bool first, string noMatch)
        => PlanAsync(keys, mode, filter, first)
            .ContinueWith(t =>
            {
                // A failed plan rethrows here and faults the returned task. No bundle is requested
                // for a failed or empty plan.
                var plan = t.Result;
                if (plan.Assets.Count == 0)
                    throw new ContentException(noMatch);
                return LoadBundlesAsync(plan, tolerateFailures: !first);
            }, TaskScheduler.Default).Unwrap();

    // Resolved on the calling (main) thread when the catalog is ready, so that the rewrite hook runs there.
    private Task<Plan> PlanAsync(string[] keys, MergeMode mode, Func<CatalogAsset, bool> filter, bool first, CatalogState? against = null)
    {
        // Loads pass no catalog and use the one in force; the download methods pass the staged
        // one, if any.
        if ((against ?? state) is { } ready)
        {
            try
            {
                return Task.FromResult(MakePlan(ready, keys, mode, filter, first));
            }
            catch (Exception e)
            {
                // Carried in the task, so that a planning error reaches the handle instead of
                // being thrown at the caller.
                return Task.FromException<Plan>(e);
            }
        }
        // Before the catalog is ready, the plan is made on a pool thread, InternalIdTransform
        // included.
        return StateAsync().ContinueWith(t => MakePlan(t.Result, keys, mode, filter, first), TaskScheduler.Default);
    }

    private Plan MakePlan(CatalogState s, string[] keys, MergeMode mode, Func<CatalogAsset, bool> filter, bool first)
    {
        var assets = s.Resolve(keys, mode, filter);
        // Done before bundles are looked up, so a single-asset request fetches only what that
        // asset needs: of five matches, four are removed and index 0 stays. This edits the list
        // from Resolve in place.
        if (first && assets.Count > 1)
            assets.RemoveRange(1, assets.Count - 1);
        var bundles = s.BundlesFor(assets).Select(b => (b, AddressOf(s, b))).ToList();
        return new Plan(assets, bundles);
    }

    private string AddressOf(CatalogState s, CatalogBundle bundle)
    {
        var location = s.BundleLocations[bundle.PrimaryKey];
        return InternalIdTransform?.Invoke(location) ?? location.InternalId;
    }

    private async Task<LoadResult> LoadBundlesAsync(Plan plan, bool tolerateFailures)
    {
        // ToArray starts every load before the first is awaited, so they run side by side, and
        // fixes the tasks that are read again below.
        var tasks = plan.Bundles.Select(b => (b.Bundle, Task: BundleTask(b.Bundle, b.Address))).ToArray();
        try
        {
            await Task.WhenAll(tasks.Select(t => t.Task)).ConfigureAwait(false);
        }
        catch
        {
            // Each failure is collected below with its bundle's name.
        }
        var loaded = new Dictionary<string, LoadedBundle>(StringComparer.Ordinal);
        var errors = new List<string>();
        foreach (var (bundle, task) in tasks)
        {
            if (task.IsCompletedSuccessfully)
                loaded[bundle.PrimaryKey] = task.Result;
            else
                errors.Add(task.Exception is { } e ? Describe(e) : $"bundle {bundle.PrimaryKey}: cancelled");
        }
        if (errors.Count > 0 && !tolerateFailures)
            throw new ContentException(string.Join("; ", errors));
        return new LoadResult(plan, loaded, errors);
    }

    private Task<LoadedBundle> BundleTask(CatalogBundle bundle, string address)
    {
        // The key is the bundle alone: while an entry exists, a request with another address
        // shares the first one's load. A successful entry stays until ReleaseRefs drops it.
        var entry = bundleLoads.GetOrAdd(bundle.PrimaryKey, _ => new Lazy<Task<LoadedBundle>>(() => Task.Run(() => FetchBundleAsync(bundle, address))));
        // Every caller sharing the entry adds the continuation below. Removal compares both key
        // and entry, so a late one cannot remove the entry of a newer attempt.
        var task = entry.Value;
        // A failed load is forgotten so that the next request tries again.
        task.ContinueWith(_ => bundleLoads.TryRemove(new KeyValuePair<string, Lazy<Task<LoadedBundle>>>(bundle.PrimaryKey, entry)),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    private async Task<LoadedBundle> FetchBundleAsync(CatalogBundle bundle, string address)
    {
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            BundleDownloader.RequireHttps(address);
        if (address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            var cached = cache.ReadVerified(bundle);
            if (cached is null)
            {
                await EnsureDownloaded(bundle, address, null).ConfigureAwait(false);
                // The transfer hands back no bytes, and may have been started by another request,
                // so the bundle is read from the cache again.
                cached = cache.ReadVerified(bundle)
                    ?? throw new ContentException($"bundle {bundle.PrimaryKey}: the downloaded copy vanished from the cache");
            }
            return new LoadedBundle(bundle.PrimaryKey, cached, address);
        }

        var path = address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(address).LocalPath : address;
        // A relative path would depend on the process's working directory, so it is refused.
        if (!Path.IsPathRooted(path))
            throw new ContentException($"bundle {bundle.PrimaryKey}: \"{address}\" is neither an https address nor a local path");
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {e.Message}", e);
        }
        // Local files are checked against the catalog as well; null means they match.
        var reason = BundleVerifier.Check(bytes, bundle);
        if (reason is not null)
            throw new ContentException($"{path}: {reason}");
        return new LoadedBundle(bundle.PrimaryKey, bytes, path);
    }

    /// <summary>One transfer per bundle at a time, whoever asks for it.</summary>
    private Task EnsureDownloaded(CatalogBundle bundle, string url, Action<long>? progress)
    {
        // Nothing starts until Value is read, so a caller that loses the race below starts no
        // transfer. Its progress callback is never called either: DownloadAllAsync makes up for
        // that by reporting the full size at the end, so a joined 1,000-byte bundle jumps from 0
        // to 1,000.
        var entry = new Lazy<Task>(() => downloader.DownloadAsync(url, bundle, cache, progress, closing.Token));
        var winner = downloads.GetOrAdd(bundle.PrimaryKey, entry);
        var task = winner.Value;
        // Only the caller that started the transfer clears it, on success or failure, so a request
        // after a failure begins a new one.
        if (ReferenceEquals(winner, entry))
            task.ContinueWith(_ => downloads.TryRemove(new KeyValuePair<string, Lazy<Task>>(bundle.PrimaryKey, entry)), TaskScheduler.Default);
        return task;
    }

    /// <summary>The references a new handle starts with: one on each bundle the load brought in.</summary>
    private HandleRefs HoldBundles(LoadResult loaded)
    {
        var refs = new HandleRefs();
        // Bundles that failed are not in this dictionary and get no count, which keeps ReleaseRefs
        // balanced.
        foreach (var key in loaded.Bundles.Keys)
        {
            bundleRefs[key] = bundleRefs.GetValueOrDefault(key) + 1;
            refs.Bundles.Add(key);
        }
        return refs;
    }

    /// <summary>
    /// Gives the decoded asset and records one reference in refs, or gives null with the reason and
    /// records none for this asset. Dependencies acquired before a failed decode stay in refs and
    /// go when the handle is released.
    /// </summary>
    private object? Acquire(CatalogAsset asset, LoadResult loaded, HandleRefs refs, out string? error)
    {
        error = null;
        var kind = Kinds.Find(asset.Kind);
        if (kind is null)
        {
            error = $"\"{asset.Address}\": no decoder for kind \"{asset.Kind}\"";
            return null;
        }
        var key = asset.Bundle + "|" + asset.Address + "|" + kind.Name;
        // Looked up before the bundle, so an asset that is already decoded is served even when its
        // bundle failed in this load.
        if (loadedAssets.TryGetValue(key, out var existing))
        {
            existing.Refs++;
            refs.Assets.Add(key);
            return existing.Value;
        }
        if (!loaded.Bundles.TryGetValue(asset.Bundle, out var bundle))
        {
            error = $"\"{asset.Address}\": bundle {asset.Bundle} did not load";
            return null;
        }
        if (!bundle.TryGet(asset.Address, out var bytes))
        {
            error = $"\"{asset.Address}\": bundle {asset.Bundle} does not hold it";
            return null;
        }
        object? value;
        try
        {
            var s = state;
            var data = new AssetData(asset.Address, asset.Name, asset.Kind, bytes, asset.Dependencies, (address, type) =>
            {
                // A decoder can reach only the dependencies its asset declares; anything else, or
                // a kind of the wrong type, gives null.
                if (s is null || !asset.Dependencies.Contains(address) || !s.ByAddress.TryGetValue(address, out var dependency))
                    return null;
                if (Kinds.Find(dependency.Kind) is not { } depKind || !type.IsAssignableFrom(depKind.ResultType))
                    return null;
                // The reference goes to the handle that caused this decode. The dependency's error
                // is dropped: the decoder sees null and decides whether it can go on.
                return Acquire(dependency, loaded, refs, out _);
            });
            value = kind.Decode(data);
        }
        catch (Exception e)
        {
            error = $"\"{asset.Address}\": cannot be decoded as {asset.Kind}: {e.Message}";
            return null;
        }
        if (value is null)
        {
            error = $"\"{asset.Address}\": not a valid {asset.Kind} asset";
            return null;
        }
        // Stored only after a successful decode, so a failed one is tried again by the next load.
        loadedAssets[key] = new LoadedAsset(value, kind);
        refs.Assets.Add(key);
        return value;
    }

    private void ReleaseRefs(HandleRefs refs)
    {
        foreach (var key in refs.Assets)
        {
            // With two references, the first release leaves 1 and the second reaches 0 and
            // unloads.
            if (loadedAssets.TryGetValue(key, out var asset) && --asset.Refs <= 0)
            {
                loadedAssets.Remove(key);
                // One failing Unload must not keep the remaining assets and bundles from being
                // released.
                try
                {
                    asset.Kind.Unload(asset.Value);
                }
                catch (Exception e)
                {
                    Log.Error(e.ToString());
                }
            }
        }
        foreach (var key in refs.Bundles)
        {
            int count = bundleRefs.GetValueOrDefault(key) - 1;
            if (count > 0)
            {
                bundleRefs[key] = count;
                continue;
            }
            bundleRefs.Remove(key);
            // A load still running is left alone, since another request is waiting for it.
            // Dropping a finished one lets go of its bytes here, and the next request reads the
            // bundle again.
            if (bundleLoads.TryGetValue(key, out var entry) && entry.IsValueCreated && entry.Value.IsCompleted)
                bundleLoads.TryRemove(new KeyValuePair<string, Lazy<Task<LoadedBundle>>>(key, entry));
        }
    }

    private static void FailLoad(ContentHandle handle, string error)
    {
        // Fail keeps the first error it was given and sets the status, which stops RunFinish from
        // marking the handle as succeeded.
        handle.Fail(error);
        Log.Error($"Content: {handle.Description} failed: {error}");
    }
}
