/*
 * Runs the content runtime against a local HTTPS host and checks what it fetches, caches, retries
 * and refuses. InitializeAsync builds the sample game and serves its remote folder; a test then
 * starts a runtime, drives it with Download, Size or f.Pump, and compares the handles, the cached
 * bundles and the host's request log. The polling loops here drain f.Dispatcher on the test thread
 * while they wait for a handle. Tests steer the host through Faults, IgnoreRanges and Folder, and
 * xUnit makes a new instance per test, so fixture and host are not shared.
 */
using System.Text;
using Kesta.Content.Catalog;
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Content.Tests.Download;

/// <summary>The runtime against a real HTTPS content host on loopback.</summary>
public sealed class RemoteContentTests : IAsyncLifetime
{
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());
    private HttpsContentServer server = null!;

    public async ValueTask InitializeAsync()
    {
        // The build fills the remote folder, so it comes before the host that serves it.
        f.Build();
        server = await HttpsContentServer.StartAsync(f.RemoteFolder);
    }

    public async ValueTask DisposeAsync()
    {
        // The host stops first, because it serves a folder that belongs to the fixture.
        await server.DisposeAsync();
        f.Dispose();
    }

    /// <summary>
    /// With packaged true, bundles shipped with the app are read from the package and the audio
    /// bundle is left to fetch; with false the tests expect the whole catalog to come from the
    /// host.
    /// </summary>
    private ContentRuntime Start(bool packaged = true, string appBuild = "1") =>
        f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, appBuild, packagedRewrite: packaged));

    /// <summary>
    /// Acts as a frame loop: samples the status, drains the dispatcher and sleeps 1 ms until the
    /// handle is done or 30 s pass, so a hang fails the assert instead of blocking the run. Seen
    /// holds the samples taken before the end and is empty when the handle is done at once.
    /// </summary>
    private (DownloadStatus Final, List<DownloadStatus> Seen) Download(ContentRuntime runtime, string[] keys)
    {
        var handle = runtime.DownloadDependencies(keys);
        var seen = new List<DownloadStatus>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!handle.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            seen.Add(handle.GetDownloadStatus()); // what the loading screen would show this frame
            f.Dispatcher.Drain();
            Thread.Sleep(1);
        }
        Assert.True(handle.IsDone);
        Assert.True(handle.Status == HandleStatus.Succeeded, handle.Error);
        // Read before Release, because the handle is given up there.
        var final = handle.GetDownloadStatus();
        handle.Release();
        return (final, seen);
    }

    /// <summary>
    /// The server records a stalled request once its handler sees the client go, a moment after the client gave
    /// up: wait a little for the count to reach <paramref name="expected"/>, then give what is there.
    /// </summary>
    private static int RecordedRequests(Func<int> count, int expected)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (count() < expected && clock.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(10);
        // A count above the expected one is returned as it is, so a surplus request logged by now
        // fails the caller's comparison.
        return count();
    }

    /// <summary>
    /// Bytes still to fetch for the keys. Bundles that are packaged or already cached intact add
    /// nothing, so tests take 0 as proof that nothing is left to download.
    /// </summary>
    private long Size(ContentRuntime runtime, string[] keys) => f.Pump(runtime.GetDownloadSize(keys)).Result;

    [Fact]
    public void First_start_downloads_what_the_labels_need_and_a_second_start_nothing()
    {
        using (var runtime = Start(packaged: false))
        {
            long total = Size(runtime, SampleGame.Labels);
            var catalog = ContentCatalog.Parse(File.ReadAllBytes(Path.Combine(f.RemoteFolder, "catalog.json")), "catalog");
            // With no packaged bundles in use and an empty cache, the labels need the whole
            // catalog, so the sum of its bundle sizes is the expected total.
            Assert.Equal(catalog.Bundles.Sum(b => b.Size), total);

            var (final, seen) = Download(runtime, SampleGame.Labels);
            Assert.Equal(new DownloadStatus(total, total, true), final);
            // Zip with Skip(1) pairs each sample with the next: 0, 5, 9 gives (0, 5) and (5, 9).
            // With fewer than two samples there are no pairs and the check passes.
            Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.DownloadedBytes >= p.First.DownloadedBytes));
            Assert.All(seen, s => Assert.True(s.DownloadedBytes <= s.TotalBytes));
            Assert.Equal(catalog.Bundles.Select(b => b.PrimaryKey).Order(), f.CachedBundles());
        }

        // Taken once the first runtime is gone. The second must leave the count unchanged, even
        // though it asks for the size, downloads and loads the 1 MiB audio asset.
        int requests = server.Requests.Count;
        using (var runtime = Start(packaged: false))
        {
            Assert.Equal(0, Size(runtime, SampleGame.Labels));
            var (final, _) = Download(runtime, SampleGame.Labels);
            Assert.Equal(0, final.TotalBytes);
            var bgm = runtime.LoadAsset<RawAsset>("Assets/ArtResources/Audio/BGM.mp3").WaitForCompletion();
            Assert.Equal(1 << 20, bgm?.Bytes.Length);
        }
        Assert.Equal(requests, server.Requests.Count);
    }

    [Fact]
    public void With_packaged_bundles_only_the_remote_group_is_fetched_and_a_blocking_load_can_download()
    {
        using var runtime = Start();
        var audio = Directory.GetFiles(f.RemoteFolder, "audio_*").Single();
        Assert.Equal(new FileInfo(audio).Length, Size(runtime, SampleGame.Labels));

        // A blocking load of a remote asset waits for its download.
        var bgm = runtime.LoadAsset<RawAsset>("Audio").WaitForCompletion();
        Assert.NotNull(bgm);
        // Assert.Single looks at the host's whole log, so neither the size query nor the load
        // asked for anything besides the audio bundle.
        Assert.Equal(Path.GetFileName(audio), Assert.Single(server.Requests).File);
        Assert.Equal(0, Size(runtime, SampleGame.Labels));
    }

    [Fact]
    public void Transfers_are_bounded_and_one_bundle_is_fetched_once_whoever_asks()
    {
        using var runtime = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler,
            policy: new Kesta.Content.Download.DownloadPolicy { MaxConcurrentDownloads = 2 }));

        // Three handles are opened before any is waited for. The labels cover the audio and script
        // bundles as well, so the same bundle is wanted by two handles at a time.
        var download = runtime.DownloadDependencies(SampleGame.Labels);
        var load = runtime.LoadAsset<RawAsset>("Audio");
        var scripts = runtime.LoadAssets<TextAsset>(["Lua"], null);
        // The blocking wait runs while the other two handles may still be open; pumping them
        // afterwards brings them to their end before the log is read.
        Assert.NotNull(load.WaitForCompletion());
        f.Pump(download);
        f.Pump(scripts);

        Assert.Equal(HandleStatus.Succeeded, download.Status);
        Assert.Equal(3, scripts.Result?.Count);
        Assert.All(server.Requests.GroupBy(r => r.File), g => Assert.Single(g));
        // Two is the limit set in the policy. The lower bound of 1 shows that the host saw a
        // transfer, so the upper bound is not met by an idle host.
        Assert.InRange(server.MaxInFlight, 1, 2);
    }

    [Fact]
    public void A_rebuilt_catalog_with_one_changed_file_downloads_only_that_bundle_and_drops_the_stale_one()
    {
        using (var runtime = Start(packaged: false))
            Download(runtime, SampleGame.Labels);
        var before = f.CachedBundles();

        var oldRuntimeFolder = Path.Combine(f.Root, "old-app");
        // The copy must come before Build, or the app would ship the new build and have nothing to
        // update.
        ContentFixture.CopyFolder(f.PackagedFolder, oldRuntimeFolder);
        f.File("Assets/Config/GameConfig.json", "{\"speed\": 5}");
        f.Manifest(SampleGame.Manifest.Replace("\"version\": \"1\"", "\"version\": \"2\"", StringComparison.Ordinal));
        var rebuilt = f.Build(); // the host now serves the new build; the app still ships the old one
        var newConfig = rebuilt.Catalog.Bundles.Single(b => b.PrimaryKey.StartsWith("config_", StringComparison.Ordinal));

        using (var runtime = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: oldRuntimeFolder)))
        {
            var check = f.Pump(runtime.CheckForCatalogUpdates());
            Assert.Equal(["catalog"], check.Result);
            var update = f.Pump(runtime.UpdateCatalogs(check.Result));
            Assert.True(update.Status == HandleStatus.Succeeded, update.Error);
            // Asked after the update, so it is measured against the new catalog: the unchanged
            // bundles are in the cache and the config bundle alone is missing.
            Assert.Equal(newConfig.Size, Size(runtime, SampleGame.Labels));
            // Drops the catalog requests from the log, so that the Single below counts what the
            // download itself fetched.
            server.Requests.Clear();

            Download(runtime, SampleGame.Labels);
            Assert.Equal(newConfig.PrimaryKey, Assert.Single(server.Requests).File);
            Assert.Equal("{\"speed\": 5}", runtime.LoadAsset<TextAsset>("Assets/Config/GameConfig.json").WaitForCompletion()?.Text);
            Assert.Empty(f.Pump(runtime.CheckForCatalogUpdates()).Result!);
        }
        var after = f.CachedBundles();
        Assert.Contains(newConfig.PrimaryKey, after);
        Assert.Single(before.Except(after)); // the old config bundle is gone, the rest kept

        // The next start uses the cached, updated catalog; another app build does not.
        using (var again = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: oldRuntimeFolder)))
            Assert.Equal("2", again.CatalogVersion);
        // The cached catalog was stored under app build "1", so build "2" starts from the catalog
        // in its own package, version 1, although the cache holds version 2.
        using (var otherBuild = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, appBuild: "2", runtimePath: oldRuntimeFolder)))
            Assert.Equal("1", otherBuild.CatalogVersion);
    }

    [Fact]
    public void A_packaged_bundle_whose_name_changed_is_loaded_from_the_remote_address()
    {
        // The app shipped with the first build; the content host has a newer config bundle.
        var appFolder = Path.Combine(f.Root, "app");
        ContentFixture.CopyFolder(f.PackagedFolder, appFolder);
        f.File("Assets/Config/GameConfig.json", "{\"speed\": 9}");
        // The changed config gets a new bundle name, so the copied package has no file under the
        // name that the updated catalog asks for.
        var rebuilt = f.Build();

        using var runtime = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: appFolder, packagedRewrite: true));
        Assert.True(f.Pump(runtime.UpdateCatalogs()).Status == HandleStatus.Succeeded);
        // The tables and scripts take force with their bundles; the remote audio is not asked for.
        Download(runtime, ["Common", "Lua"]);

        Assert.Equal("{\"speed\": 9}", runtime.LoadAsset<TextAsset>("Assets/Config/GameConfig.json").WaitForCompletion()?.Text);
        Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion());
        // Only the changed bundle came over the network: the scripts came from the package.
        Assert.StartsWith("config_", Assert.Single(server.Requests, r => r.File.EndsWith(".bundle", StringComparison.Ordinal)).File, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Fault.FlipByte, "SHA-256")]
    [InlineData(Fault.Truncate, "size")]
    [InlineData(Fault.CutMidway, "attempts")]
    [InlineData(Fault.Status500, "HTTP 500")]
    [InlineData(Fault.Stall, "stalled")]
    public void A_spoilt_transfer_leaves_nothing_in_the_cache_and_reports_the_failure(Fault fault, string reason)
    {
        // The fault holds for every audio request, so a retry cannot rescue the transfer.
        server.Faults = (file, _) => file.StartsWith("audio_", StringComparison.Ordinal) ? fault : Fault.None;
        using var runtime = Start();

        var handle = runtime.DownloadDependencies(["Audio"]);
        var seen = new List<DownloadStatus>();
        // Drains by hand instead of calling Download, which asserts success.
        while (!handle.IsDone)
        {
            seen.Add(handle.GetDownloadStatus());
            f.Dispatcher.Drain();
            Thread.Sleep(1);
        }
        Assert.Equal(HandleStatus.Failed, handle.Status);
        // Bytes that never passed verification never show as downloaded, and the bar never reads "done".
        Assert.All(seen.Append(handle.GetDownloadStatus()), s => Assert.Equal(0, s.DownloadedBytes));
        Assert.True(handle.Progress < 1f);
        Assert.Contains("audio_", handle.Error, StringComparison.Ordinal);
        Assert.Contains(reason, handle.Error, StringComparison.Ordinal);
        Assert.Empty(f.CachedBundles());
        Assert.Contains(f.LogSink.Messages(LogLevel.Error), m => m.Contains("audio_", StringComparison.Ordinal));
        // Connection failures and 5xx are retried; bad bytes are not.
        int expected = fault is Fault.CutMidway or Fault.Status500 or Fault.Stall ? 3 : 1;
        Assert.Equal(expected, RecordedRequests(() => server.Requests.Count, expected));

        // Loading the asset after the failed download must not find leftovers: under the same
        // fault it gives null, and the cache stays empty.
        Assert.Null(runtime.LoadAsset<RawAsset>("Audio").WaitForCompletion());
        Assert.Empty(f.CachedBundles());
    }

    [Fact]
    public void A_cut_transfer_resumes_with_a_range_request()
    {
        // n is 1 for the first request, so that transfer is cut and the next one is served whole.
        server.Faults = (file, n) => n == 1 && file.StartsWith("audio_", StringComparison.Ordinal) ? Fault.CutMidway : Fault.None;
        using var runtime = Start();

        var (final, _) = Download(runtime, ["Audio"]);

        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.StartsWith("bytes=", requests[1].Range, StringComparison.Ordinal);
        // Strips the prefix and the closing dash, so "bytes=1000-" gives 1000.
        long resumedAt = long.Parse(requests[1].Range!["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
        // The host may have sent more than the client kept, so the resume point can lie below
        // BytesSent but not above it. The lower bound of 1 shows that something was kept.
        Assert.InRange(resumedAt, 1, requests[0].BytesSent);
        Assert.Equal(206, requests[1].Status);
        Assert.Equal(final.TotalBytes, resumedAt + requests[1].BytesSent); // the kept part is not fetched again
        Assert.Single(f.CachedBundles());
    }

    [Theory]
    [InlineData(Fault.Status500, false)]
    [InlineData(Fault.CutMidway, true)]
    public void A_failed_first_attempt_is_retried_and_progress_still_ends_at_the_total(Fault fault, bool serverIgnoresRanges)
    {
        // When the host ignores ranges, the retry gets the file from byte 0 although a part was
        // kept. Progress must then neither fall back nor count the kept bytes twice.
        server.IgnoreRanges = serverIgnoresRanges;
        server.Faults = (file, n) => n == 1 && file.StartsWith("audio_", StringComparison.Ordinal) ? fault : Fault.None;
        using var runtime = Start();

        var (final, seen) = Download(runtime, ["Audio"]);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(final.TotalBytes, final.DownloadedBytes);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second.DownloadedBytes >= p.First.DownloadedBytes));
        Assert.Equal(1 << 20, runtime.LoadAsset<RawAsset>("Audio").WaitForCompletion()?.Bytes.Length);
    }

    [Fact]
    public void A_blocking_load_ends_when_its_download_stalls_or_only_trickles()
    {
        // A stalled transfer ends on the idle timer; one that trickles a byte now and then never goes idle, so
        // the blocking wait's own limit ends it.
        server.Faults = (file, n) => !file.StartsWith("audio_", StringComparison.Ordinal) ? Fault.None : n <= 3 ? Fault.Stall : Fault.Trickle;
        // Requests 1 to 3 stall, which matches the three attempts of the first load; from the
        // fourth on the host trickles, so the second load meets the other fault. The one-second
        // limit is what that second, untimed wait runs into.
        using var runtime = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, packagedRewrite: true, blockingWaitLimit: TimeSpan.FromSeconds(1)));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stalled = runtime.LoadAsset<RawAsset>("Audio");
        // This overload takes its own limit and returns a bool. The 30 s leave the idle timer and
        // the retries room to end the load, so the error speaks of a stall and not of giving up.
        Assert.True(stalled.WaitForCompletion(TimeSpan.FromSeconds(30)));
        Assert.Null(stalled.Result);
        Assert.Contains("stalled", stalled.Error, StringComparison.Ordinal);
        var audio = Path.GetFileName(Directory.GetFiles(f.RemoteFolder, "audio_*").Single());
        // The three stalled requests must be in the log before the next load starts, so that the
        // two phases stay apart.
        Assert.Equal(3, RecordedRequests(() => server.RequestsFor(audio), 3));

        clock.Restart();
        var trickling = runtime.LoadAsset<RawAsset>("Audio");
        Assert.Null(trickling.WaitForCompletion());
        // At least 0.9 s shows that the wait ran to its one-second limit, with some slack for the
        // timer, and did not fail early; 10 s is a loose ceiling.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(10));
        Assert.True(trickling.IsDone);
        Assert.Equal(HandleStatus.Failed, trickling.Status);
        Assert.Contains("gave up", trickling.Error, StringComparison.Ordinal);
        Assert.Empty(f.CachedBundles());
        Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion()); // the rest still loads
    }

    [Fact]
    public void A_cached_bundle_is_checked_by_hash_before_its_download_is_skipped()
    {
        using (var runtime = Start(packaged: false))
            Download(runtime, SampleGame.Labels);
        var config = Directory.GetFiles(Path.Combine(f.CachePath, "bundles"), "config_*").Single();
        var bytes = File.ReadAllBytes(config);
        bytes[^1] ^= 0x20; // same size, other bytes: a disk fault or a hand edit
        File.WriteAllBytes(config, bytes);
        // Emptied after the first run, so the log holds what the second start fetches.
        server.Requests.Clear();

        using (var runtime = Start(packaged: false))
        {
            // The damaged file still has the right length, so a check by size alone would give 0
            // here. The full bundle size shows that the content was compared.
            Assert.Equal(bytes.Length, Size(runtime, SampleGame.Labels));
            var (final, _) = Download(runtime, SampleGame.Labels);
            Assert.Equal(bytes.Length, final.TotalBytes);
            Assert.Equal(Path.GetFileName(config), Assert.Single(server.Requests).File);
            Assert.Equal(0, Size(runtime, SampleGame.Labels));
            Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Config/GameConfig.json").WaitForCompletion());
        }
        Assert.Contains(f.LogSink.Messages(LogLevel.Warning), m => m.Contains("no longer matches", StringComparison.Ordinal));
    }

    [Fact]
    public void An_older_catalog_signed_with_the_right_key_is_refused_and_nothing_cached_is_removed()
    {
        var oldRemote = Path.Combine(f.Root, "old-remote");
        var app = Path.Combine(f.Root, "app");
        ContentFixture.CopyFolder(f.RemoteFolder, oldRemote); // sequence 1, signed by the team
        ContentFixture.CopyFolder(f.PackagedFolder, app);     // the app shipped with it
        f.File("Assets/Config/GameConfig.json", "{\"speed\": 7}");
        Assert.Equal(2, f.Build().Catalog.Sequence);
        // Differs from the method of the same name: it uses the app folder copied before the
        // second build, so the packaged catalog stays at sequence 1.
        ContentRuntime Start() => f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: app));

        using (var runtime = Start())
        {
            Assert.Equal(1, runtime.CatalogSequence);
            Assert.Equal(HandleStatus.Succeeded, f.Pump(runtime.UpdateCatalogs()).Status);
            Assert.Equal(1, runtime.CatalogSequence); // staged: in force only with its bundles
            Download(runtime, SampleGame.Labels);
            Assert.Equal(2, runtime.CatalogSequence);
        }
        // Snapshots the bundle names and the bytes of the catalog files, to compare with what is
        // there after the refused rollback.
        var cached = f.CachedBundles();
        var cachedCatalog = CachedCatalogFiles();

        // The host (or something between it and the player) serves the older build again.
        server.Folder = oldRemote;
        using (var runtime = Start())
        {
            Assert.Equal(2, runtime.CatalogSequence);
            // The check still offers the older catalog; the refusal by sequence comes from
            // UpdateCatalogs.
            Assert.Equal(["catalog"], f.Pump(runtime.CheckForCatalogUpdates()).Result);
            var update = f.Pump(runtime.UpdateCatalogs(["catalog"]));
            Assert.Equal(HandleStatus.Failed, update.Status);
            Assert.Contains("sequence 1 is lower than 2", update.Error, StringComparison.Ordinal);
            Assert.Contains(f.LogSink.Messages(LogLevel.Error), m => m.Contains("rejected", StringComparison.Ordinal) && m.Contains("rollback", StringComparison.Ordinal));
            Assert.Equal(2, runtime.CatalogSequence);
            Assert.Equal("{\"speed\": 7}", runtime.LoadAsset<TextAsset>("Assets/Config/GameConfig.json").WaitForCompletion()?.Text);
        }
        Assert.Equal(cached, f.CachedBundles());
        Assert.Equal(cachedCatalog, CachedCatalogFiles());
    }

    [Fact]
    public void An_http_remote_address_is_refused()
    {
        var insecure = server.BaseUrl.Replace("https://", "http://", StringComparison.Ordinal);
        using var runtime = f.Initialized(f.Runtime(insecure, TestCertificate.PinnedHandler, packagedRewrite: true));

        // Check, download and load are three ways to reach the host, so the HTTPS rule is tested
        // on each of them.
        var check = f.Pump(runtime.CheckForCatalogUpdates());
        var download = f.Pump(runtime.DownloadDependencies(["Audio"]));
        var load = runtime.LoadAsset<RawAsset>("Audio");

        Assert.Null(load.WaitForCompletion());
        // The handles have different result types, so they are checked through their common base.
        foreach (var handle in new ContentHandle[] { check, download, load })
        {
            Assert.Equal(HandleStatus.Failed, handle.Status);
            Assert.Contains("only over HTTPS", handle.Error, StringComparison.Ordinal);
        }
        Assert.Empty(server.Requests);
        // The packaged content still works.
        Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion());
    }

    [Fact]
    public void A_content_host_whose_certificate_is_not_trusted_is_refused_at_once()
    {
        // This handler comes from the system-only policy instead of the pinned test certificate,
        // so the TLS handshake fails and no request gets as far as the host's log.
        using var runtime = f.Initialized(f.Runtime(server.BaseUrl, () => Kesta.Engine.Net.TlsPolicy.SystemOnly.CreateHandler()));

        var check = f.Pump(runtime.CheckForCatalogUpdates());

        Assert.Equal(HandleStatus.Failed, check.Status);
        Assert.Empty(check.Result!); // counted by the updater without a status test
        Assert.Contains("SSL", check.Error, StringComparison.Ordinal);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Ways to spoil the catalog on the host. ChangedAfterSigning leaves the old signature beside
    /// new bytes. SignedButEscaping carries a valid signature, so the check of bundle names has to
    /// catch it.
    /// </summary>
    public enum Tamper
    {
        Unsigned,
        OtherKey,
        ChangedAfterSigning,
        SignedButEscaping,
    }

    [Theory]
    [InlineData(Tamper.Unsigned, "not signed")]
    [InlineData(Tamper.OtherKey, "signature does not verify")]
    [InlineData(Tamper.ChangedAfterSigning, "signature does not verify")]
    [InlineData(Tamper.SignedButEscaping, "bundle name \"../x")]
    public void A_remote_catalog_that_fails_its_checks_is_rejected_and_the_old_one_stays(Tamper tamper, string reason)
    {
        // Started before the host's files are touched, so a good catalog is in force and its
        // version can be compared at the end.
        using var runtime = Start();
        var version = runtime.CatalogVersion;
        var catalogPath = Path.Combine(f.RemoteFolder, "catalog.json");
        var sigPath = Path.Combine(f.RemoteFolder, "catalog.sig");
        // The new version number makes the bytes differ from the catalog in force, so each case
        // looks like a real update.
        var changed = Encoding.UTF8.GetBytes(File.ReadAllText(catalogPath).Replace("\"version\": \"1\"", "\"version\": \"2\"", StringComparison.Ordinal));
        switch (tamper)
        {
            case Tamper.Unsigned:
                File.WriteAllBytes(catalogPath, changed);
                File.Delete(sigPath);
                break;
            case Tamper.OtherKey:
                File.WriteAllBytes(catalogPath, changed);
                // A well-formed signature over the right bytes, but from a key pair made on the
                // spot that the runtime was not given.
                File.WriteAllText(sigPath, CatalogSignature.Sign(changed, CatalogSignature.CreateEcKeyPair().PrivatePem));
                break;
            case Tamper.ChangedAfterSigning:
                File.WriteAllBytes(catalogPath, changed);
                break;
            case Tamper.SignedButEscaping:
                // Even the game team's own key cannot make the client write outside its cache.
                var escaping = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(changed).Replace("audio_", "../x", StringComparison.Ordinal));
                File.WriteAllBytes(catalogPath, escaping);
                File.WriteAllText(sigPath, CatalogSignature.Sign(escaping, f.PrivateKey));
                break;
        }
        // The hash file is made to match the spoilt catalog, so the check reports an update and a
        // hash mismatch cannot be the cause of the refusal; that has to come from the signature or
        // the bundle name.
        File.WriteAllText(Path.Combine(f.RemoteFolder, "catalog.hash"), CatalogSignature.HashOf(File.ReadAllBytes(catalogPath)));

        Assert.Equal(["catalog"], f.Pump(runtime.CheckForCatalogUpdates()).Result);
        var update = f.Pump(runtime.UpdateCatalogs(["catalog"]));

        Assert.Equal(HandleStatus.Failed, update.Status);
        Assert.Contains(reason, update.Error, StringComparison.Ordinal);
        Assert.Contains(f.LogSink.Messages(LogLevel.Error), m => m.Contains("rejected", StringComparison.Ordinal));
        Assert.Equal(version, runtime.CatalogVersion);
        Assert.NotNull(runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion());
        // GetFiles throws on a missing folder, so an empty result also means that the cache's
        // catalog folder exists.
        Assert.Empty(CachedCatalogFiles());
        Assert.False(File.Exists(Path.Combine(f.Root, "x")));
    }

    /// <summary>Every file under the cache's catalog folder with its bytes, in path order.</summary>
    private string[] CachedCatalogFiles() =>
        Directory.GetFiles(Path.Combine(f.CachePath, "catalog"), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => Path.GetRelativePath(f.CachePath, p) + ":" + Convert.ToHexString(File.ReadAllBytes(p))).ToArray();
}
