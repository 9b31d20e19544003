/*
 * Gives each test its own content pipeline under a unique temporary folder. A test writes source
 * files with the chainable File and Manifest calls, runs Build to turn them into output folders,
 * then opens a Runtime, which by default reads the packaged output. Handles finish only as the
 * shared Dispatcher is drained, so tests wait through Pump, and Initialized does this for
 * start-up. Dispose restores console logging and deletes the folder tree.
 */
using Kesta.Testing;
using System.Diagnostics;
using Kesta.Content.Build;
using Kesta.Content.Catalog;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Content.Tests.Support;

/// <summary>
/// A temporary content source folder, its build, a runtime folder and a cache: what one test needs to
/// exercise real bundles end to end.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "kesta-content-tests", Guid.NewGuid().ToString("N"));
        Source = Path.Combine(Root, "src");
        Output = Path.Combine(Root, "out");
        CachePath = Path.Combine(Root, "cache");
        Directory.CreateDirectory(Source);
        (PrivateKey, PublicKey) = SharedKeys.Value;
        // Log is static rather than owned by the fixture, so Dispose has to put the console sink
        // back. LogSink already exists here because property initializers run before the
        // constructor body.
        Log.SetSinks(LogSink);
    }

    // One RSA key pair for the whole run: generating one per test would cost more than the tests.
    private static readonly Lazy<(string, string)> SharedKeys = new(CatalogSignature.CreateKeyPair);

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public string CachePath { get; }

    public string PrivateKey { get; }

    public string PublicKey { get; }

    public MemoryLogSink LogSink { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public string RemoteFolder => Path.Combine(Output, ContentBuilder.RemoteFolderName);

    public string PackagedFolder => Path.Combine(Output, ContentBuilder.PackagedFolderName);

    /// <summary>
    /// The address is relative to Source and may hold subfolders: "ui/a.txt" creates "ui" first. A
    /// rooted address would make Path.Combine drop Source. Writing the same address again replaces
    /// the file.
    /// </summary>
    public ContentFixture File(string address, string text)
    {
        var path = Path.Combine(Source, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The full name is needed because this class's own File methods hide the System.IO type.
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    public ContentFixture File(string address, byte[] bytes)
    {
        var path = Path.Combine(Source, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
        return this;
    }

    public ContentFixture Manifest(string json) => File(ContentManifest.FileName, json);

    /// <summary>Builds (signed unless told otherwise) into <see cref="Output"/>, or into <paramref name="output"/>.</summary>
    public ContentBuildResult Build(bool sign = true, string? output = null) =>
        ContentBuilder.Build(Source, output ?? Output, sign ? PrivateKey : null, TextWriter.Null);

    /// <summary>
    /// Runtimes from one fixture share CachePath unless cachePath is given, so a second one can
    /// start with what the first one cached. Without remoteBase the URL token resolves to a
    /// loopback placeholder; any other token yields null. The default policy's 10 ms retry delay
    /// and 1.5 s idle timeout keep failure tests short.
    /// </summary>
    public ContentRuntime Runtime(string? remoteBase = null, Func<HttpMessageHandler>? handler = null, string appBuild = "1", string? runtimePath = null, bool packagedRewrite = false, Kesta.Content.Download.DownloadPolicy? policy = null, Kesta.Content.Providers.AssetKindRegistry? kinds = null, TimeSpan? blockingWaitLimit = null, string? cachePath = null)
    {
        var runtime = new ContentRuntime(new ContentOptions
        {
            RuntimePath = runtimePath ?? PackagedFolder,
            CachePath = cachePath ?? CachePath,
            AppBuild = appBuild,
            CatalogPublicKey = PublicKey,
            TokenResolver = token => token == "AddressableEx.AddressableURL.URL" ? remoteBase ?? "https://127.0.0.1:1/none/" : null,
            HttpHandlerFactory = handler,
            Download = policy ?? new Kesta.Content.Download.DownloadPolicy { RetryDelay = TimeSpan.FromMilliseconds(10), MaxAttempts = 3, IdleTimeout = TimeSpan.FromSeconds(1.5) },
            Kinds = kinds ?? Kesta.Content.Providers.AssetKindRegistry.CreateDefault(),
            BlockingWaitLimit = blockingWaitLimit ?? TimeSpan.FromMinutes(2),
        }, Dispatcher);
        if (packagedRewrite)
            UsePackagedRewrite(runtime);
        return runtime;
    }

    /// <summary>The host's rewrite: bundles named in "FileList.json" load from the runtime folder's "Android/".</summary>
    public static void UsePackagedRewrite(ContentRuntime runtime)
    {
        // The list is read once, here, and captured by the delegate, so later changes to it have
        // no effect on this runtime. Bundles outside it, and locations that are not bundles, keep
        // their InternalId.
        var packaged = runtime.ReadPackagedList().ToHashSet(StringComparer.Ordinal);
        runtime.InternalIdTransform = location =>
            location.IsBundle && packaged.Contains(location.PrimaryKey)
                ? runtime.RuntimePath + "/Android/" + location.PrimaryKey
                : location.InternalId;
    }

    /// <summary>Steps "frames" (drains the dispatcher) until the handle is done; bounded so a hang fails the test.</summary>
    public T Pump<T>(T handle) where T : ContentHandle
    {
        var clock = Stopwatch.StartNew();
        while (!handle.IsDone)
        {
            // Queued work runs on the calling thread, here. The 30-second limit is checked only
            // between drains, so it cannot interrupt a callback that blocks.
            Dispatcher.Drain();
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new TimeoutException($"{handle.Description} did not finish");
            if (!handle.IsDone)
                Thread.Sleep(1);
        }
        // Done does not mean succeeded: failed handles are returned too, and the caller checks
        // Status.
        return handle;
    }

    public ContentRuntime Initialized(ContentRuntime runtime)
    {
        var init = Pump(runtime.Initialize());
        Xunit.Assert.True(init.Status == HandleStatus.Succeeded, init.Error);
        return runtime;
    }

    /// <summary>Copies every file below <paramref name="from"/> into <paramref name="to"/>, replacing what is there.</summary>
    public static void CopyFolder(string from, string to)
    {
        // Relative paths are kept, so "from/a/b.bin" lands at "to/a/b.bin". Empty folders are not
        // copied, and files found only in the target stay.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>
    /// Returns sorted bare file names, as directory listing order is not guaranteed, and an empty
    /// array while the folder does not exist.
    /// </summary>
    public string[] CachedBundles() =>
        Directory.Exists(Path.Combine(CachePath, "bundles"))
            ? Directory.GetFiles(Path.Combine(CachePath, "bundles")).Select(p => Path.GetFileName(p)).Order().ToArray()
            : [];

    public void Dispose()
    {
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            // An IOException, such as from a file still open, leaves the folder behind without
            // failing the test; the GUID in Root keeps leftovers away from later fixtures.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
