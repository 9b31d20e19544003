using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kesta.Content;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Engine.Net;

/// <summary>
/// Brings the content up to date once per start, before any script runs: reads the packaged list, serves packaged
/// bundles from the app's own copy, initialises the content runtime, updates its catalog and downloads everything the
/// game's content labels need, moving the loading screen's bar from 0.25 to 0.85.
/// </summary>
/// <remarks>
/// Every step that can fail (initialisation, catalog check, catalog update, size query, download) logs its error and
/// ends the update through the callback: the boot then goes on with the catalog in force (cached or packaged)
/// rather than wait for a step that will never finish. An updated catalog is only staged by the update step; it takes
/// force when the download has brought in every bundle of the labels, so a failed or abandoned download leaves the
/// scripts the complete content they had before.
/// </remarks>
public class AddressableCatalogLoader
{
    /// <summary>The labels whose bundles are fetched before the scripts start, in this order.</summary>
    public static readonly IReadOnlyList<string> ContentLabels = ["Lua", "Atlas", "UI", "Spine", "Audio", "GamePrefab", "Common"];

    private static AddressableCatalogLoader? _instance;

    private List<string> _bundleCacheList = [];

    private ContentRuntime? content;
    private DownloadHandle? download;

    public static AddressableCatalogLoader Instance => _instance ??= new AddressableCatalogLoader();

    /// <summary>
    /// The prefix that turns the runtime folder's path into a request address. On a phone the path is already an
    /// address; on the desktop it is a plain folder, so it becomes a file address.
    /// </summary>
    public string WWWProtoHead => "file://";

    /// <summary>
    /// How long the download may go without a byte received before the boot stops waiting for it (real time), and the
    /// span over which <see cref="DownloadMinimumRate"/> is averaged. The transfer itself may go on, but its catalog no
    /// longer takes force in this start; the scripts start on what is cached or packaged.
    /// </summary>
    public TimeSpan DownloadIdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The slowest the download may move, in bytes received per second over <see cref="DownloadIdleTimeout"/>, before the boot stops waiting.</summary>
    public long DownloadMinimumRate { get; set; } = 1024;

    /// <summary>The content runtime the update works on; the boot hands it over before the launcher runs.</summary>
    public ContentRuntime Content
    {
        get => content ?? throw new InvalidOperationException("No content runtime has been given to the catalog loader.");
        set => content = value;
    }

    /// <summary>The bundle names of the packaged list read by the last update.</summary>
    public IReadOnlyList<string> BundleCacheList => _bundleCacheList;

    /// <summary>The update routine; nothing happens until it is first advanced.</summary>
    /// <summary>The profiler's track of the boot's steps.</summary>
    internal const string BootTrack = "boot";

    public IEnumerator UpdateCatalog(Action? callBack, UILoadingPanel? loadingPanel)
    {
        var runtime = Content;
        void Report(float p)
        {
            if (loadingPanel is not null && Kesta.Engine.Scene.EngineObject.IsAlive(loadingPanel))
                loadingPanel.UpdateProgress(p);
        }

        long step = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        using (var request = WebRequest.Get(WWWProtoHead + runtime.RuntimePath + "/" + ContentSettings.PackagedListFileName))
        {
            request.AllowLocalFiles = true;
            yield return request.Send();
            if (request.Result != WebRequestResult.Success)
                XDebug.LogError(request.Error);
            _bundleCacheList = ReadPackagedList(request.Result == WebRequestResult.Success ? request.Bytes : null);
        }
        runtime.InternalIdTransform = CustomTransform;
        Kesta.Engine.Diagnostics.FrameProfiler.Span("packaged list", BootTrack, step);
        Report(0.25f);

        var device = DeviceContainer.Instance;
        if (device.IsShenHe() && device.IsIOS)
        {
            callBack?.Invoke();
            yield break;
        }

        step = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        var init = runtime.Initialize();
        yield return init;
        Kesta.Engine.Diagnostics.FrameProfiler.Span("content initialise", BootTrack, step);
        if (Failed(init, callBack))
            yield break;

        Report(0.3f);
        step = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        var updateHandle = runtime.CheckForCatalogUpdates();
        yield return updateHandle;
        Kesta.Engine.Diagnostics.FrameProfiler.Span("catalog check", BootTrack, step);
        if (Failed(updateHandle, callBack))
            yield break;

        Report(0.35f);
        var updates = updateHandle.Result ?? [];
        XDebug.Log(string.Format(CultureInfo.InvariantCulture, "updateHandle.Result.Count {0}", updates.Count));
        if (updates.Count > 0)
        {
            step = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
            var update = runtime.UpdateCatalogs(updates);
            yield return update;
            Kesta.Engine.Diagnostics.FrameProfiler.Span("catalog update", BootTrack, step, [("catalogs", updates.Count)]);
            if (Failed(update, callBack))
                yield break;
        }

        var handleSize = runtime.GetDownloadSize(ContentLabels, MergeMode.Union);
        yield return handleSize;
        if (handleSize.Status != HandleStatus.Succeeded)
            runtime.DiscardStagedCatalog();
        if (Failed(handleSize, callBack))
            yield break;

        Report(0.4f);
        long size = handleSize.Result;
        XDebug.Log(string.Format(CultureInfo.InvariantCulture, "handleSize.Result {0}", size));
        if (size < 1)
        {
            if (runtime.HasStagedCatalog)
            {
                // Every bundle the staged catalog needs is already here: the download has nothing to fetch and only
                // puts the catalog in force.
                var commit = runtime.DownloadDependencies(ContentLabels, MergeMode.Union);
                yield return commit;
                if (commit.Status != HandleStatus.Succeeded)
                    XDebug.LogError("zmk " + commit.Description + " failed: " + commit.Error + "; booting on the catalog in force");
                commit.Release();
            }
            callBack?.Invoke();
            yield break;
        }

        XDebug.Log(size.ToString(CultureInfo.InvariantCulture));
        long downloading = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        var download = this.download = runtime.DownloadDependencies(ContentLabels, MergeMode.Union);
        // Progress is judged by bytes received, not by whole verified bundles: a large bundle on a slow link moves
        // for minutes before it counts as downloaded.
        var idle = System.Diagnostics.Stopwatch.StartNew();
        var window = System.Diagnostics.Stopwatch.StartNew();
        long lastReceived = 0, windowReceived = 0;
        while (true)
        {
            if (download.IsDone)
            {
                XDebug.Log(download.Status.ToString());
                Kesta.Engine.Diagnostics.FrameProfiler.Span("downloads", BootTrack, downloading, [("bytes", size)]);
                if (download.Status != HandleStatus.Succeeded)
                    XDebug.LogError("zmk download failed: " + download.Error + "; booting on the catalog in force");
                download.Release();
                callBack?.Invoke();
                yield break;
            }
            var status = download.GetDownloadStatus();
            string? giveUp = null;
            if (status.ReceivedBytes != lastReceived)
            {
                lastReceived = status.ReceivedBytes;
                idle.Restart();
            }
            else if (idle.Elapsed >= DownloadIdleTimeout)
            {
                giveUp = "no byte arrived for " + DownloadIdleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
            }
            if (giveUp is null && window.Elapsed >= DownloadIdleTimeout)
            {
                double rate = (status.ReceivedBytes - windowReceived) / window.Elapsed.TotalSeconds;
                if (rate < DownloadMinimumRate)
                    giveUp = "under " + DownloadMinimumRate.ToString(CultureInfo.InvariantCulture) + " bytes/s for "
                        + DownloadIdleTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                windowReceived = status.ReceivedBytes;
                window.Restart();
            }
            if (giveUp is not null)
            {
                XDebug.LogError("zmk download failed: " + giveUp + "; booting on the catalog in force");
                runtime.DiscardStagedCatalog();
                this.download = null;
                callBack?.Invoke();
                yield break;
            }
            XDebug.Log(status.Percent.ToString(CultureInfo.InvariantCulture) + " "
                + status.DownloadedBytes.ToString(CultureInfo.InvariantCulture) + "/" + status.TotalBytes.ToString(CultureInfo.InvariantCulture));
            // Before the total is known the bar rests at the start of the download's range.
            Report(status.TotalBytes > 0 ? 0.4f + 0.45f * status.DownloadedBytes / status.TotalBytes : 0.4f);
            yield return null;
        }
    }

    private static bool Failed(ContentHandle handle, Action? callBack)
    {
        if (handle.Status == HandleStatus.Succeeded)
            return false;
        XDebug.LogError("zmk " + handle.Description + " failed: " + (handle.Error ?? "unknown error") + "; booting on the catalog in force");
        callBack?.Invoke();
        return true;
    }

    private static List<string> ReadPackagedList(byte[]? bytes)
    {
        if (bytes is null)
            return [];
        try
        {
            return JsonSerializer.Deserialize(bytes, Kesta.Host.HostJson.Default.ListString)?.Where(n => n is not null).Select(n => n!).ToList() ?? [];
        }
        catch (JsonException)
        {
            // An unreadable list counts as empty: every bundle then loads from its catalog address.
            return [];
        }
    }

    private string CustomTransform(ResourceLocation location)
    {
        if (location.IsBundle && _bundleCacheList.Contains(location.PrimaryKey, StringComparer.Ordinal))
            return Content.RuntimePath + "/" + ContentSettings.PackagedBundleFolder + "/" + location.PrimaryKey;
        return location.InternalId;
    }

    /// <summary>A bundle download of the update is running; asks nothing of a loader not yet made.</summary>
    internal static bool DownloadInFlight => _instance?.download is { IsDone: false };

    internal static void ResetForRun() => _instance = null;
}
