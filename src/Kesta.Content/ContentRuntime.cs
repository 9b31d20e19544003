using System.Collections.Concurrent;
using System.Text.Json;
using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Kesta.Content.Download;
using Kesta.Content.Providers;
using Kesta.Engine.Logging;
using Kesta.Engine.Net;
using Kesta.Engine.Platform;

namespace Kesta.Content;

/// <summary>
/// The remote asset system: catalogs, keyed and labelled content, loads, instantiation, catalog updates and
/// bundle downloads. Call it on the main thread; background work (file reads, HTTP, hashing) runs on the
/// thread pool and every handle completes through the dispatcher on the main thread.
/// </summary>
public sealed partial class ContentRuntime : IDisposable
{
    public const string CatalogId = "catalog";

    private readonly ContentOptions options;
    private readonly MainThreadDispatcher dispatcher;
    private readonly BundleCache cache;
    private readonly BundleDownloader downloader;
    private ContentHandle? initialization;
    private Task<CatalogState>? initTask;
    private Task<CatalogRead>? catalogRead;
    private volatile CatalogState? state;
    // A catalog fetched and verified but not yet in force: it takes force once the bundles a download asks for are in.
    private CatalogState? staged;
    private CancellationTokenSource? catalogDeadline;
    private ContentSettings? settings;
    // Work still running in the background. A run that ends disposes its runtime, and the next run (or the next test
    // in the same process) opens the same cache: a transfer that finished after the end would otherwise put its
    // catalog in force, or drop a staged one, under the next run's feet.
    private readonly ConcurrentDictionary<Task, byte> pending = new();
    private readonly CancellationTokenSource closing = new();
    private int disposed;

    public ContentRuntime(ContentOptions options, MainThreadDispatcher dispatcher)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(dispatcher);
        this.options = options;
        this.dispatcher = dispatcher;
        RuntimePath = Path.GetFullPath(options.RuntimePath);
        cache = new BundleCache(options.CachePath);
        // The process's pool for this TLS policy: a content host that is also the backend reuses the connections the
        // start-up requests opened instead of making new ones.
        downloader = options.HttpHandlerFactory is { } factory
            ? new BundleDownloader(factory(), disposeHandler: true, options.Download)
            : new BundleDownloader((options.Tls ?? TlsPolicy.SystemOnly).SharedHandler, disposeHandler: false, options.Download);
    }

    /// <summary>The runtime folder (the packaged copy of the content build).</summary>
    public string RuntimePath { get; }

    public AssetKindRegistry Kinds => options.Kinds;

    /// <summary>
    /// Turns a bundle location into the address actually loaded (a packaged copy's path, for instance).
    /// Called on the main thread when a load or download is requested; null leaves every address as it is.
    /// </summary>
    public Func<ResourceLocation, string>? InternalIdTransform { get; set; }

    /// <summary>The version of the catalog in force, once initialised.</summary>
    public string? CatalogVersion => state?.Catalog.Version;

    /// <summary>The sequence number of the catalog in force, once initialised (0 for a catalog without one).</summary>
    public long CatalogSequence => state?.Catalog.Sequence ?? 0;

    /// <summary>The resolved remote load path, once initialised; null when the build has none.</summary>
    public string? RemoteLoadPath => state?.RemoteBase;

    internal BundleCache Cache => cache;

    /// <summary>
    /// Starts reading the catalog in force (see <see cref="Initialize"/>) on the thread pool ahead of initialisation,
    /// which then only resolves the remote load path: a boot that first waits on its backend has the catalog read by
    /// then. Does nothing once started or once initialised.
    /// </summary>
    public void BeginReadingCatalog()
    {
        if (catalogRead is null && initialization is null)
            catalogRead = Task.Run(ReadCatalogInForce);
    }

    /// <summary>
    /// Reads the settings, resolves the remote load path and loads the catalog in force: the cached one when
    /// it belongs to this app build and its signature verifies, else the packaged one. Calling again gives
    /// the same handle.
    /// </summary>
    public ContentHandle Initialize()
    {
        if (initialization is not null)
            return initialization;
        var handle = new ContentHandle("initialise");
        initialization = handle;
        string? remoteBase = null;
        Exception? early = null;
        try
        {
            var path = Path.Combine(RuntimePath, ContentSettings.FileName);
            if (!File.Exists(path))
                throw new ContentException($"{path}: the content settings are missing");
            settings = ContentSettings.Parse(File.ReadAllBytes(path), path);
            // The resolver reads host properties, which belong to the main thread.
            remoteBase = settings.RemoteLoadPath.Length == 0 ? null : settings.ResolveRemoteLoadPath(options.TokenResolver);
        }
        catch (ContentException e)
        {
            early = e;
        }

        initTask = early is not null
            ? Task.FromException<CatalogState>(early)
            : catalogRead is { } read
                ? read.ContinueWith(t => InForce(t.GetAwaiter().GetResult(), remoteBase), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
                : Task.Run(() => LoadCatalogInForce(remoteBase));
        Run(handle, initTask, () =>
        {
            state = initTask.Result;
        });
        return handle;
    }

    /// <summary>The names of the packaged bundles ("FileList.json" of the runtime folder); empty when unreadable.</summary>
    public IReadOnlyList<string> ReadPackagedList()
    {
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(Path.Combine(RuntimePath, ContentSettings.PackagedListFileName)), ContentJson.Default.StringArray) ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>How long <see cref="Dispose"/> waits for background work that was past its transfer.</summary>
    internal static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Cancels transfers in flight and waits for the work they leave (verifying, storing, committing or dropping a
    /// staged catalog) to end, so that nothing of this runtime writes the cache once it returns.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        closing.Cancel();
        // Disposing the client cancels every request it still has open: bundle transfers and catalog steps alike.
        downloader.Dispose();
        try
        {
            Task.WaitAll(pending.Keys.ToArray(), DisposeWait);
        }
        catch (AggregateException)
        {
            // Their failures were reported through their handles.
        }
        catalogDeadline?.Dispose();
        closing.Dispose();
    }

    /// <summary>Keeps <paramref name="work"/> in the set <see cref="Dispose"/> waits for until it ends.</summary>
    private Task Track(Task work)
    {
        pending.TryAdd(work, 0);
        work.ContinueWith(t => pending.TryRemove(t, out _), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return work;
    }

    private CatalogState LoadCatalogInForce(string? remoteBase) => InForce(ReadCatalogInForce(), remoteBase);

    private static CatalogState InForce(CatalogRead read, string? remoteBase) =>
        new(read.Catalog, read.Hash, remoteBase, read.Origin) { Floor = Math.Max(read.Floor, read.Catalog.Sequence) };

    private readonly record struct CatalogRead(ContentCatalog Catalog, string Hash, string Origin, long Floor);

    private CatalogRead ReadCatalogInForce()
    {
        var recorded = cache.ReadState();
        long floor = 0;
        if (recorded is not null)
        {
            if (recorded.AppBuild != options.AppBuild)
            {
                Log.Info($"Content: cache belongs to app build {recorded.AppBuild}, not {options.AppBuild}; using the packaged catalog");
                cache.ClearCatalog();
            }
            else
            {
                // The floor outlives a cached catalog that cannot be used: falling back to the packaged one must not
                // reopen the door to catalogs the player has already moved past.
                floor = recorded.Sequence;
                if (cache.LoadCatalog(recorded.CatalogHash) is { } cached)
                {
                    string? problem = null;
                    if (CatalogSignature.HashOf(cached.Catalog) != recorded.CatalogHash)
                        problem = "the cached catalog is not the one its state names";
                    else if (!CatalogSignature.Verify(cached.Catalog, cached.Signature, options.CatalogPublicKey))
                        problem = "the cached catalog's signature does not verify";
                    else
                    {
                        try
                        {
                            var catalog = ContentCatalog.Parse(cached.Catalog, "cached catalog");
                            // Catalogs staged by an update that never took force, and files a kill left half-written.
                            cache.RemoveOtherCatalogs(recorded.CatalogHash);
                            return new CatalogRead(catalog, recorded.CatalogHash, "cached", floor);
                        }
                        catch (ContentException e)
                        {
                            problem = e.Message;
                        }
                    }
                    Log.Error($"Content: {problem}; using the packaged catalog");
                }
                else
                {
                    Log.Error($"Content: the cached catalog {recorded.CatalogVersion} is missing; using the packaged catalog");
                }
                cache.RemoveOtherCatalogs(null);
            }
        }
        else
        {
            cache.RemoveOtherCatalogs(null);
        }

        var path = Path.Combine(RuntimePath, ContentSettings.CatalogFileName);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read: {e.Message}", e);
        }
        return new CatalogRead(ContentCatalog.Parse(bytes, path), CatalogSignature.HashOf(bytes), "packaged", floor);
    }

    /// <summary>Ties background work to a handle: its main-thread part runs through the dispatcher (or a blocking wait).</summary>
    private void Run(ContentHandle handle, Task work, Action onSuccess)
    {
        Track(work);
        handle.WaitLimit = options.BlockingWaitLimit;
        handle.Start(work, () =>
        {
            if (work.IsFaulted)
            {
                var error = Describe(work.Exception!);
                handle.Fail(error);
                Log.Error($"Content: {handle.Description} failed: {error}");
                return;
            }
            if (work.IsCanceled)
            {
                handle.Fail("cancelled");
                return;
            }
            onSuccess();
        });
        work.ContinueWith(_ => dispatcher.Post(handle.RunFinish), TaskScheduler.Default);
    }

    private static string Describe(AggregateException e)
    {
        var inner = e.Flatten().InnerExceptions;
        return string.Join("; ", inner.Select(x => x is ContentException ? x.Message : $"{x.GetType().Name}: {x.Message}"));
    }

    /// <summary>The catalog in force, waiting for initialisation (started here when nobody has) off the main thread.</summary>
    private Task<CatalogState> StateAsync()
    {
        if (state is { } ready)
            return Task.FromResult(ready);
        if (initTask is null)
            Initialize();
        return initTask!;
    }
}
