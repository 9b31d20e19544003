/*
 * Drives whole catalog updates against a host that corrupts, stalls, drips or overruns its
 * answers, and against a full disk. InitializeAsync builds the sample game, copies its package
 * aside as the shipped app and starts the host; Edit then rebuilds, which puts the host ahead of
 * the app. Update runs the launcher's steps and returns null or an error, and Played loads
 * Main.lua to show which content is in force. Tests of the fallback note the old text before Edit,
 * and several start again with Offline to see what the disk alone gives.
 */
using System.Diagnostics;
using Kesta.Content.Download;
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Content.Tests.Download;

/// <summary>
/// A catalog update against a misbehaving content host: whatever goes wrong, the content that plays is the content
/// in force before the update or the content after it, complete, now and at the next start.
/// </summary>
public sealed class UpdateTransactionTests : IAsyncLifetime
{
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());
    private readonly ITestOutputHelper output;
    private HttpsContentServer server = null!;
    private string app = "";

    public UpdateTransactionTests(ITestOutputHelper output) => this.output = output;

    public async ValueTask InitializeAsync()
    {
        f.Build();
        // The app shipped with the first build; everything later comes from the content host.
        app = Path.Combine(f.Root, "app");
        // Copied before any later build, so a runtime started on this folder stays on the first
        // build until it updates.
        ContentFixture.CopyFolder(f.PackagedFolder, app);
        server = await HttpsContentServer.StartAsync(f.RemoteFolder);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        f.Dispose();
    }

    /// <summary>
    /// Fresh has only the shipped package to fall back on. UpdatedBefore has taken an earlier
    /// update, so its fallback must come from the cache.
    /// </summary>
    public enum Install { Fresh, UpdatedBefore }

    private ContentRuntime Start(string? remote = null, DownloadPolicy? policy = null) =>
        f.Initialized(f.Runtime(remote ?? server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: app, packagedRewrite: true, policy: policy));

    /// <summary>The launcher's content steps: check, update, size, download (which puts a staged catalog in force).</summary>
    private string? Update(ContentRuntime runtime, TimeSpan? giveUpAfter = null)
    {
        // The method gives null when the content is current or was updated, otherwise the error of
        // the step that failed, or "given up" when the download outlasts giveUpAfter, 30 s by
        // default.
        var check = f.Pump(runtime.CheckForCatalogUpdates());
        if (check.Status != HandleStatus.Succeeded)
            return check.Error;
        // An empty check result skips UpdateCatalogs; the pattern matches any status but Succeeded
        // and ends the method with that error.
        if (check.Result!.Count > 0 && f.Pump(runtime.UpdateCatalogs(check.Result)) is { Status: not HandleStatus.Succeeded } update)
            return update.Error;
        var size = f.Pump(runtime.GetDownloadSize(SampleGame.Labels));
        // A staged catalog with nothing left to fetch still needs the download call, which puts it
        // in force. A size of 0 therefore ends the method early only when nothing is staged.
        if (size.Result < 1 && !runtime.HasStagedCatalog)
            return null;
        var download = runtime.DownloadDependencies(SampleGame.Labels);
        var clock = Stopwatch.StartNew();
        while (!download.IsDone)
        {
            f.Dispatcher.Drain();
            if (clock.Elapsed > (giveUpAfter ?? TimeSpan.FromSeconds(30)))
            {
                // What the boot does when a download stops moving: it goes on without it.
                runtime.DiscardStagedCatalog();
                // The handle is neither awaited nor released here, so the transfer may still be
                // running when the caller goes on.
                return "given up";
            }
            Thread.Sleep(1);
        }
        return download.Status == HandleStatus.Succeeded ? null : download.Error;
    }

    private static string? Played(ContentRuntime runtime) => runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion()?.Text;

    /// <summary>
    /// Rebuilds into the folder the host serves, while app is a copy and stays as shipped. The text
    /// is returned for comparison with Played.
    /// </summary>
    private string Edit(string text)
    {
        f.File("Assets/Lua/Main.lua", text);
        f.Build();
        return text;
    }

    /// <summary>The content in force for the install, and the Main.lua it plays.</summary>
    private string Installed(Install install)
    {
        // Edit overwrites this same source file, so a test must call Installed before its own
        // Edit.
        string shipped = File.ReadAllText(Path.Combine(f.Source, "Assets/Lua/Main.lua"));
        if (install == Install.Fresh)
            return shipped;
        string v2 = Edit("function Main() print('v2') end\n");
        // Disposed when the method returns, so the caller's own start has to find this update in
        // the cache on disk.
        using var runtime = Start();
        Assert.Null(Update(runtime));
        Assert.Equal(v2, Played(runtime));
        return v2;
    }

    /// <summary>
    /// An HTTPS address, so it passes the scheme rule and fails on connecting; a start with it has
    /// the package and the cache to live on.
    /// </summary>
    private string Offline() => "https://127.0.0.1:1/offline/";

    [Theory]
    [InlineData(Install.Fresh)]
    [InlineData(Install.UpdatedBefore)]
    public void A_flipped_byte_in_a_needed_bundle_keeps_the_old_content_now_and_offline_until_the_bundle_is_served_right(Install install)
    {
        string before = Installed(install);
        string next = Edit("function Main() print('next') end\n");
        server.Faults = (file, _) => file.StartsWith("scripts_", StringComparison.Ordinal) ? Fault.FlipByte : Fault.None;

        using (var runtime = Start())
        {
            var error = Update(runtime);
            Assert.Contains("SHA-256", error, StringComparison.Ordinal);
            Assert.Equal(before, Played(runtime));
        }
        using (var runtime = Start(Offline()))
        {
            // The check cannot reach a host, so Update reports an error, and the old content must
            // play regardless.
            Assert.NotNull(Update(runtime));
            Assert.Equal(before, Played(runtime));
        }
        // A body that failed its hash must not stay behind as a partial, or a later transfer would
        // resume from bad bytes.
        Assert.Empty(Directory.GetFiles(Path.Combine(f.CachePath, "partial")));

        server.Faults = (_, _) => Fault.None;
        using (var runtime = Start())
        {
            Assert.Null(Update(runtime));
            Assert.Equal(next, Played(runtime));
        }
        // Without a host the new content has to come from disk, which shows that the update
        // outlives the runtime that made it.
        using (var runtime = Start(Offline()))
            Assert.Equal(next, Played(runtime));
    }

    [Theory]
    [InlineData(Install.Fresh)]
    [InlineData(Install.UpdatedBefore)]
    public void A_needed_bundle_that_stalls_after_an_update_leaves_the_old_content_in_force_within_the_boot_limit(Install install)
    {
        string before = Installed(install);
        Edit("function Main() print('next') end\n");
        server.Faults = (file, _) => file.StartsWith("scripts_", StringComparison.Ordinal) ? Fault.Stall : Fault.None;

        var clock = Stopwatch.StartNew();
        // With an idle timeout of 30 s the stalled transfer does not end by itself within the 2 s
        // given to Update, so giving up is what ends the wait.
        using (var runtime = Start(policy: new DownloadPolicy { IdleTimeout = TimeSpan.FromSeconds(30), RetryDelay = TimeSpan.FromMilliseconds(10) }))
        {
            Assert.Equal("given up", Update(runtime, giveUpAfter: TimeSpan.FromSeconds(2)));
            Assert.Equal(before, Played(runtime));
        }
        // The time includes disposing the runtime, which must not wait out the 30 s idle timeout
        // of the open transfer.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        // The download went on after the boot stopped waiting; it must not put the dropped catalog in force later.
        using (var runtime = Start(Offline()))
            Assert.Equal(before, Played(runtime));
    }

    /// <summary>
    /// A cache without a catalog folder gives an empty list, because GetDirectories would throw on
    /// it.
    /// </summary>
    private string[] CatalogFolders() =>
        Directory.Exists(Path.Combine(f.CachePath, "catalog"))
            ? Directory.GetDirectories(Path.Combine(f.CachePath, "catalog")).Order(StringComparer.Ordinal).ToArray()
            : [];

    [Theory]
    [InlineData(Install.Fresh)]
    [InlineData(Install.UpdatedBefore)]
    public void A_runtime_disposed_mid_download_has_dropped_the_staged_catalog_when_dispose_returns_and_the_next_start_updates(Install install)
    {
        string before = Installed(install);
        string next = Edit("function Main() print('next') end\n");
        // Staging a catalog changes this listing, so it must differ after UpdateCatalogs and be
        // the same again once Dispose returns.
        string[] inForce = CatalogFolders();
        server.Faults = (file, _) => file.StartsWith("scripts_", StringComparison.Ordinal) ? Fault.Stall : Fault.None;

        var runtime = Start();
        Assert.Single(f.Pump(runtime.CheckForCatalogUpdates()).Result!);
        Assert.Equal(HandleStatus.Succeeded, f.Pump(runtime.UpdateCatalogs()).Status);
        Assert.NotEqual(inForce, CatalogFolders());
        var download = runtime.DownloadDependencies(SampleGame.Labels);
        var clock = Stopwatch.StartNew();
        // Waits at most 10 s for the host to log a scripts request; the assert below confirms that
        // the download is still open when Dispose comes.
        while (server.Requests.All(r => !r.File.StartsWith("scripts_", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(5);
        Thread.Sleep(100);
        Assert.False(download.IsDone);

        // The end of a run: whatever the transfer's work left must be over, not racing the next start's.
        clock.Restart();
        runtime.Dispose();
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, ContentRuntime.DisposeWait);
        // Read with no delay after Dispose, so clean-up still running in the background would show
        // as a difference.
        Assert.Equal(inForce, CatalogFolders());

        server.Faults = (_, _) => Fault.None;
        using (var again = Start())
        {
            Assert.Equal(before, Played(again));
            Assert.Null(Update(again));
            Assert.Equal(next, Played(again));
        }
    }

    public enum Cap { Hash, Catalog, Signature, Bundle }

    [Theory]
    [InlineData(Cap.Hash, Fault.Huge)]
    [InlineData(Cap.Hash, Fault.LyingLength)]
    [InlineData(Cap.Catalog, Fault.Huge)]
    [InlineData(Cap.Catalog, Fault.LyingLength)]
    [InlineData(Cap.Signature, Fault.Huge)]
    [InlineData(Cap.Signature, Fault.LyingLength)]
    [InlineData(Cap.Bundle, Fault.Huge)]
    [InlineData(Cap.Bundle, Fault.LyingLength)]
    public void A_body_longer_than_expected_is_refused_once_without_a_retry_and_without_holding_it_in_memory(Cap what, Fault fault)
    {
        Edit("function Main() print('next') end\n");
        // The rebuilt scripts bundle has a new name, so it is looked up after Edit; the catalog
        // files have fixed names.
        string file = what switch
        {
            Cap.Hash => "catalog.hash",
            Cap.Catalog => "catalog.json",
            Cap.Signature => "catalog.sig",
            _ => Path.GetFileName(Directory.GetFiles(f.RemoteFolder, "scripts_*").Single()),
        };
        server.Faults = (name, _) => name == file ? fault : Fault.None;

        using var runtime = Start();
        // Counts allocations on all threads of the process and does not go down when memory is
        // collected, so buffers that were freed again still count.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var error = Update(runtime);
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        output.WriteLine($"{error}\nallocated {allocated / 1024} KiB; sent {server.BytesSent / 1024} KiB");

        // A bundle is read up to its catalog size and no further: endless zeros then fail its hash.
        Assert.Contains((what, fault) switch
        {
            (Cap.Bundle, Fault.Huge) => "failed verification",
            (_, Fault.Huge) => "its body is longer",
            _ => "it declares 2000000000 bytes",
        }, error, StringComparison.Ordinal);
        // The server logs a request once its handler sees the client go.
        var clock = Stopwatch.StartNew();
        while (server.RequestsFor(file) == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
            Thread.Sleep(10);
        // Leaves time for an unwanted retry to reach the log before the count is compared with 1.
        Thread.Sleep(200);
        Assert.Equal(1, server.RequestsFor(file));
        // 100L << 20 is 104,857,600 bytes, far less than the 2,000,000,000 a lying host declares,
        // so a buffer of the declared length would fail here.
        Assert.InRange(allocated, 0, 100L << 20);
        Assert.Empty(Directory.GetFiles(Path.Combine(f.CachePath, "partial")));
        Assert.NotNull(Played(runtime));
    }

    [Fact]
    public void A_host_that_drips_a_byte_at_a_time_ends_the_catalog_steps_at_their_deadline()
    {
        string shipped = File.ReadAllText(Path.Combine(f.Source, "Assets/Lua/Main.lua"));
        Edit("function Main() print('next') end\n");
        // One byte every 0.5 s makes about four bytes within the 2 s deadline. Bytes keep
        // arriving, so it is the deadline that has to end the step.
        server.DripInterval = TimeSpan.FromMilliseconds(500);
        server.Faults = (name, _) => name == "catalog.json" ? Fault.Drip : Fault.None;

        var clock = Stopwatch.StartNew();
        using var runtime = Start(policy: new DownloadPolicy { CatalogDeadline = TimeSpan.FromSeconds(2), RetryDelay = TimeSpan.FromMilliseconds(10) });
        var error = Update(runtime);

        Assert.Contains("did not end within 2 s", error, StringComparison.Ordinal);
        // The lower bound shows that the step ran to its deadline and did not fail at once.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(6));
        Assert.Equal(shipped, Played(runtime));
        Assert.False(runtime.HasStagedCatalog);
    }

    [Fact]
    public void A_transfer_under_the_minimum_rate_fails_its_attempt_while_a_slow_one_above_it_finishes()
    {
        // 3 << 20 is 3,145,728 bytes, about 3 s at the 1 << 20 bytes per second set below.
        f.File("Assets/ArtResources/Audio/BGM.mp3", SampleGame.Noise(3 << 20, seed: 2));
        f.Build();
        server.BytesPerSecond = 1 << 20;
        server.Faults = (name, _) => name.StartsWith("audio_", StringComparison.Ordinal) ? Fault.Throttle : Fault.None;
        // The minimum is 65,536 bytes per second over a window of 1 s. The first host speed is 16
        // times that; the second, 8,192, is an eighth of it. With a single attempt the error comes
        // straight from the slow transfer.
        var policy = new DownloadPolicy { IdleTimeout = TimeSpan.FromSeconds(1), MinimumRate = 64 * 1024, RateWindow = TimeSpan.FromSeconds(1), RetryDelay = TimeSpan.FromMilliseconds(10), MaxAttempts = 1 };

        // Three seconds of transfer, three times the idle time and the rate window: it moves, so it finishes.
        using (var runtime = Start(policy: policy))
            Assert.Null(Update(runtime));

        // Another seed gives other bytes and so a new bundle; with the same content the cached one
        // would do and nothing would be fetched.
        f.File("Assets/ArtResources/Audio/BGM.mp3", SampleGame.Noise(3 << 20, seed: 3));
        f.Build();
        server.BytesPerSecond = 8 * 1024;
        using (var runtime = Start(policy: policy))
            Assert.Contains("too slow", Update(runtime), StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_that_declares_more_than_the_bundle_and_keeps_the_connection_open_costs_no_wait()
    {
        Edit("function Main() print('next') end\n");
        server.Faults = (name, _) => name.StartsWith("scripts_", StringComparison.Ordinal) ? Fault.OverDeclare : Fault.None;

        var clock = Stopwatch.StartNew();
        // A long idle timeout, so that a quick end cannot be the idle timer's doing.
        using var runtime = Start(policy: new DownloadPolicy { IdleTimeout = TimeSpan.FromSeconds(20) });
        var error = Update(runtime);

        // Refused by its declared length at once: more than the catalog's size can never verify.
        Assert.Contains("over the cap of", error, StringComparison.Ordinal);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, ContentRuntime.DisposeWait);
    }

    [Fact]
    public void A_corrupt_kept_partial_is_discarded_and_the_bundle_fetched_again_from_byte_zero()
    {
        // The 4000 dashes make the bundle longer than the 1000 bytes planted below, so a resume at
        // 1000 lies inside it.
        string next = Edit("function Main() print('next') end\n" + new string('-', 4000));
        var bundle = Path.GetFileName(Directory.GetFiles(f.RemoteFolder, "scripts_*").Single());
        Directory.CreateDirectory(Path.Combine(f.CachePath, "partial"));
        // The right name for a kept partial, but noise in place of the bundle's first 1000 bytes.
        File.WriteAllBytes(Path.Combine(f.CachePath, "partial", bundle + ".part"), SampleGame.Noise(1000, seed: 9));

        using var runtime = Start();
        Assert.Null(Update(runtime));

        Assert.Equal(next, Played(runtime));
        var ranges = server.Requests.Where(r => r.File == bundle).Select(r => r.Range ?? "").ToArray();
        // First a resume after the planted bytes, which cannot give the right hash; then a request
        // without a range, shown as an empty string, for the whole bundle.
        Assert.Equal(["bytes=1000-", ""], ranges);
    }

    [TmpfsTheory]
    [InlineData(Install.Fresh)]
    [InlineData(Install.UpdatedBefore)]
    public void A_full_disk_at_any_write_of_the_update_leaves_the_old_content_one_line_and_no_temporary_file(Install install)
    {
        string before = Installed(install);
        // The 20,000 dashes fill almost five pages of 4096 bytes, so the disk can run out at
        // several points of the update.
        Edit("function Main() print('next') end\n" + new string('-', 20_000));
        string disk = Path.Combine(f.Root, "disk");
        // Holds the cache as it was before the update, and each round fills its disk from it. It
        // stays empty when the install has no cache yet.
        var saved = Path.Combine(f.Root, "saved-cache");
        Directory.CreateDirectory(saved);
        if (Directory.Exists(f.CachePath))
            ContentFixture.CopyFolder(f.CachePath, saved);
        // The upper end of the sizes tried: all the host's files plus 65,536 bytes of slack.
        long needed = Directory.GetFiles(f.RemoteFolder).Sum(p => new FileInfo(p).Length) + (64 << 10);

        int fullSeen = 0;
        // Room for none, some and all of the update's writes (tmpfs counts whole pages, and a size of 0 means no limit).
        for (long room = 0; room <= needed; room += 4096)
        {
            Directory.CreateDirectory(disk);
            // Rounds each saved file up to whole pages, so 5000 bytes count as 8192, and adds one
            // page so that the size is not 0 when nothing was saved.
            Tmpfs.Mount(disk, Directory.GetFiles(saved, "*", SearchOption.AllDirectories).Sum(p => (new FileInfo(p).Length + 4095) / 4096 * 4096) + 4096 + room);
            try
            {
                ContentFixture.CopyFolder(saved, disk);
                // Cleared in each round, since the single error line is counted for this disk size
                // alone.
                f.LogSink.Clear();
                using var runtime = f.Initialized(f.Runtime(server.BaseUrl, TestCertificate.PinnedHandler, runtimePath: app, packagedRewrite: true, cachePath: disk));
                var error = Update(runtime);
                string? main = Played(runtime);
                if (error is not null)
                {
                    Assert.Equal(before, main);
                    Assert.Contains("no space left", error, StringComparison.Ordinal);
                    Assert.Single(f.LogSink.Messages(LogLevel.Error), m => m.Contains("no space left", StringComparison.Ordinal) && !m.Contains('\n'));
                    fullSeen++;
                }
                Assert.Empty(Directory.GetFiles(disk, "*.tmp", SearchOption.AllDirectories));
                Assert.Empty(Directory.GetFiles(Path.Combine(disk, "partial")));
                // A start without a host on the same disk must play what the first runtime played,
                // whether the update failed or went through.
                using var next = f.Initialized(f.Runtime(Offline(), TestCertificate.PinnedHandler, runtimePath: app, packagedRewrite: true, cachePath: disk));
                Assert.Equal(main, Played(next));
                // The first size with enough room ends the search, as larger ones would only
                // repeat it.
                if (error is null)
                    break;
            }
            finally
            {
                // Both runtimes are declared inside the try, so they are disposed before the disk
                // is taken away.
                Tmpfs.Unmount(disk);
            }
        }
        output.WriteLine($"{fullSeen} sizes ran out of room");
        // Keeps the test from passing when the limit was hardly met: the checks on a failed update
        // run only in rounds that ran out of room.
        Assert.True(fullSeen >= 2, "the disk was never full");
    }
}
