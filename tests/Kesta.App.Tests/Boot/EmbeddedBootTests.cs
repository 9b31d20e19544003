using Kesta.Testing;
using System.Globalization;
using Kesta.App.Commands;
using Kesta.App.Embedded;
using Kesta.DevServer;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Host.Boot;
using Xunit;

namespace Kesta.App.Tests.Boot;

/// <summary>
/// `kesta run --headless` as a person runs it, in process: the embedded backend, the sample content (a copy per test,
/// so that a test may edit it), the start scene and the whole launcher sequence into the scripts.
/// </summary>
public sealed class EmbeddedBootTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each its own
    /// content, data and cache.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kesta-boot-tests", Guid.NewGuid().ToString("N"));
    private readonly StringWriter error = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real stream before it
    /// is replaced.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    /// <summary>
    /// Replaced each time the EmbeddedStarted hook runs, so the request log read after a boot
    /// belongs to that boot's server.
    /// </summary>
    private DevServerHost? server;

    public EmbeddedBootTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.SetSinks(log);
        Console.SetError(error);
        Source = Path.Combine(root, "content");
        CopyFolder(Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "content"), Source);
        embeddedStarted = e => server = e.Server;
    }

    public void Dispose()
    {
        Console.SetError(originalError);
        Log.SetSinks(ConsoleLogSink.Instance);
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Source { get; }

    // What a test changes in its runs beyond their command lines.
    private Action<EmbeddedBackend>? embeddedStarted;
    private Action<DevServerOptions>? configureServer;
    private TimeSpan? stallTimeout;
    private TimeSpan? bootTimeout;
    private (FramePhase, Action)[] phaseHooks = [];

    /// <summary>`kesta run ARGS` in process, on this test's copy of the sample content and with its changes.</summary>
    private int RunApp(string[] args)
    {
        var settings = RunCommand.ParseSettings(args);
        return RunCommand.Run(settings with
        {
            SampleContent = Source,
            EmbeddedStarted = embeddedStarted,
            ConfigureEmbeddedServer = configureServer,
            PhaseHooks = phaseHooks,
            Boot = settings.Boot with
            {
                StallTimeout = stallTimeout ?? settings.Boot.StallTimeout,
                BootTimeout = bootTimeout ?? settings.Boot.BootTimeout,
            },
        }, new GameBoot());
    }

    private string DataDir => Path.Combine(root, "data");

    /// <summary>
    /// Where the embedded backend leaves the built bundles and the catalog. Tests look up bundle
    /// names here or change the files before they are served.
    /// </summary>
    private string RemoteFolder => Path.Combine(DataDir, "embedded", "build", "remote");

    private int Boot(params string[] extra)
    {
        log.Clear();
        int code = RunApp(["--headless", "--frames", "2", "--fixed-dt", "0.02", "--data-dir", DataDir, .. extra]);
        output.WriteLine($"--- exit {code}\n" + string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)) + "\n" + error);
        return code;
    }

    private IReadOnlyList<string> Info => log.Messages(LogLevel.Information);

    private IReadOnlyList<string> Errors => log.Messages(LogLevel.Error);

    /// <summary>
    /// Parses the number after the prefix, so "handleSize.Result 1234" gives 1234. Assert.Single
    /// makes a missing or repeated line a failure rather than a size of zero.
    /// </summary>
    private long DownloadSize() =>
        long.Parse(Assert.Single(Info, l => l.StartsWith("handleSize.Result ", StringComparison.Ordinal))["handleSize.Result ".Length..], CultureInfo.InvariantCulture);

    /// <summary>
    /// File names in request order with repeats kept, so a bundle that is requested twice fails an
    /// Assert.Single on the result.
    /// </summary>
    private string[] BundlesFetched() =>
        server!.RequestLog.Select(r => r.Path).Where(p => p.EndsWith(".bundle", StringComparison.Ordinal)).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void The_first_boot_and_the_second_download_nothing_and_an_edited_script_only_its_bundle_which_then_runs()
    {
        // The app's package is the whole game: a first start with nothing changed since it was made fetches nothing.
        Assert.Equal(0, Boot());
        Assert.Equal(0, DownloadSize());
        Assert.Empty(BundlesFetched());
        Assert.Contains("game: start in KESTA", Info);

        Assert.Equal(0, Boot());
        Assert.Equal(0, DownloadSize());
        Assert.Empty(BundlesFetched());
        Assert.Contains("game: start in KESTA", Info);

        string game = Path.Combine(Source, "Assets", "Lua", "Game.lua");
        File.WriteAllText(game, File.ReadAllText(game).Replace("game: start in", "game: edited start in", StringComparison.Ordinal));
        Assert.Equal(0, Boot());
        Assert.Contains("updateHandle.Result.Count 1", Info);
        var lua = Assert.Single(BundlesFetched());
        Assert.StartsWith("lua_", lua);
        Assert.Equal(new FileInfo(Path.Combine(RemoteFolder, lua)).Length, DownloadSize());
        Assert.Contains("game: edited start in KESTA", Info);
        Assert.DoesNotContain("game: start in KESTA", Info);
    }

    [Fact]
    public void A_boot_checks_its_own_backend_by_the_whole_pinned_certificate_without_building_a_chain()
    {
        // The first boot in a data folder makes the server's certificate, the second finds it; neither may read the
        // system trust store, which a chain build does first.
        using var chains = new Kesta.Testing.ChainBuilds();
        Assert.Equal(0, Boot());
        Assert.Equal(0, Boot());
        Assert.Contains("game: start in KESTA", Info);
        Assert.NotEmpty(server!.RequestLog);
        Assert.Equal(0, chains.Count);
    }

    [Fact]
    public void A_fresh_data_folder_gets_an_ec_catalog_key_and_one_an_older_start_left_with_rsa_keeps_it()
    {
        string keys = Path.Combine(DataDir, "embedded", "keys");
        Assert.Equal(0, Boot());
        string fresh = File.ReadAllText(Path.Combine(keys, Kesta.Content.Build.ContentKeysCommand.PrivateKeyFileName));
        using (var ec = System.Security.Cryptography.ECDsa.Create())
            ec.ImportFromPem(fresh);

        // A data folder from before: an RSA pair and no build yet, so the packaged content is signed with it.
        Directory.Delete(DataDir, recursive: true);
        Directory.CreateDirectory(keys);
        var (rsaPrivate, rsaPublic) = Kesta.Content.Catalog.CatalogSignature.CreateKeyPair();
        File.WriteAllText(Path.Combine(keys, Kesta.Content.Build.ContentKeysCommand.PrivateKeyFileName), rsaPrivate);
        File.WriteAllText(Path.Combine(keys, Kesta.Content.Build.ContentKeysCommand.PublicKeyFileName), rsaPublic);
        Assert.Equal(0, Boot());
        Assert.Contains("game: start in KESTA", Info);
        Assert.Equal(rsaPrivate, File.ReadAllText(Path.Combine(keys, Kesta.Content.Build.ContentKeysCommand.PrivateKeyFileName)));
        // An edit after that still downloads: the new catalog is signed with the kept RSA key and verifies.
        EditGame("game: edited start in");
        Assert.Equal(0, Boot());
        Assert.Contains("game: edited start in KESTA", Info);
    }

    [Fact]
    public void The_loading_bar_shows_the_boot_values_in_order()
    {
        // A boot with something to download: the package is the whole game, so only an edit gives one.
        Assert.Equal(0, Boot());
        EditGame("game: edited start in");
        var seen = new List<float>();
        phaseHooks = [(FramePhase.EndOfFrame, () =>
        {
            if (SceneObject.Find("LoadingPanel")?.GetComponent<UILoadingPanel>()?.LoadingProgress is { } bar
                && (seen.Count == 0 || seen[^1] != bar.FillAmount))
                seen.Add(bar.FillAmount);
        })];
        Assert.Equal(0, Boot());
        output.WriteLine(string.Join(", ", seen));

        int atRequests = seen.IndexOf(0.2f);
        Assert.True(atRequests >= 0, "0.2 never shown");
        Assert.All(seen[..atRequests], p => Assert.InRange(p, 0f, 0.2f));
        int at = seen.IndexOf(0.25f);
        Assert.Equal([0.2f, 0.25f, 0.3f, 0.35f, 0.4f], seen[atRequests..(at + 4)]);
        Assert.Equal(0.85f, seen[^1]);
        var download = seen[(at + 4)..^1];
        Assert.All(download, p => Assert.InRange(p, 0.4f, 0.85f));
        Assert.Equal(download.Order(), download);
    }

    [Fact]
    public void The_three_start_up_requests_are_sent_at_once()
    {
        string[] paths = ["/brom-qetra/source/aa/catalog", "/brom-qetra/game/message", "/brom-qetra/game/config"];
        configureServer = o =>
        {
            foreach (var p in paths)
                o.Faults[p] = new FaultRule { DelayMs = 500 };
        };
        Assert.Equal(0, Boot());
        var arrivals = server!.RequestLog.Where(r => paths.Contains(r.Path)).ToArray();
        output.WriteLine(string.Join("\n", arrivals.Select(a => a.At.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + a.Path)));
        Assert.Equal(paths.Order(), arrivals.Select(a => a.Path).Order());
        // Each answer takes half a second: all three arrived before the first could be answered.
        Assert.True(arrivals.Max(a => a.At) - arrivals.Min(a => a.At) < TimeSpan.FromMilliseconds(400));
    }

    [Fact]
    public void With_the_backend_and_content_host_down_the_scripts_start_on_the_packaged_content()
    {
        // This boot has a working backend and fills the data folder; the next one reuses that
        // folder with addresses that are meant to refuse connections.
        Assert.Equal(0, Boot());
        string settings = Path.Combine(root, "down.json");
        File.WriteAllText(settings, """
            { "testBackendAddress": "https://127.0.0.1:1", "productionBackendAddress": "https://127.0.0.1:1", "contentBaseAddress": "https://127.0.0.1:1" }
            """);
        Assert.Equal(0, Boot("--settings", settings));
        Assert.Contains(Errors, e => e.Contains("catalog update check failed", StringComparison.Ordinal));
        Assert.Contains("game: start in KESTA", Info);
    }

    [Fact]
    public void A_script_bundle_that_stalls_after_a_catalog_update_leaves_the_old_scripts_playing_now_and_at_the_next_start()
    {
        Assert.Equal(0, Boot());
        EditGame("game: edited start in");
        stallTimeout = TimeSpan.FromSeconds(2);
        FaultBundle("lua", new FaultRule { StallAfterBytes = 100 });
        Assert.Equal(0, Boot());
        Assert.Contains("updateHandle.Result.Count 1", Info);
        Assert.Contains(Errors, e => e.StartsWith("zmk download failed: no byte arrived for 2 s", StringComparison.Ordinal));
        Assert.Contains("game: start in KESTA", Info);

        // Offline, the install still starts on the content in force, never on a catalog whose scripts did not arrive.
        Assert.Equal(0, Boot("--settings", DownSettings()));
        Assert.Contains("game: start in KESTA", Info);

        embeddedStarted = e => server = e.Server;
        Assert.Equal(0, Boot());
        Assert.Contains("game: edited start in KESTA", Info);
        Assert.Equal(0, Boot("--settings", DownSettings()));
        Assert.Contains("game: edited start in KESTA", Info);
    }

    [Fact]
    public void A_headless_run_whose_scripts_never_start_exits_1_with_one_line_saying_why()
    {
        Assert.Equal(0, Boot());
        EditGame("game: edited start in");
        bootTimeout = TimeSpan.FromSeconds(1);
        FaultBundle("lua", new FaultRule { StallAfterBytes = 100 });
        Assert.Equal(1, Boot());
        Assert.Single(Errors, e => e.StartsWith("kesta: the scripts never started within the run", StringComparison.Ordinal));
        Assert.DoesNotContain(Info, l => l.StartsWith("game: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_offline_first_install_plays_level_one_from_the_package()
    {
        // Never started before, and neither the backend nor the content host answers.
        Assert.Equal(0, Play(120, "--settings", DownSettings()));
        Assert.Contains(Errors, e => e.Contains("catalog update check failed", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("Assets/Config/", StringComparison.Ordinal));
        Assert.Contains(Info, l => l.StartsWith("game: ", StringComparison.Ordinal) && l.EndsWith(" levels configured", StringComparison.Ordinal) && !l.StartsWith("game: 0 ", StringComparison.Ordinal));
        Assert.Contains("game: level 1 started", Info);
    }

    [Fact]
    public void A_large_bundle_on_a_slow_link_that_outlasts_the_stall_window_still_arrives_in_one_boot()
    {
        Assert.Equal(0, Boot());
        // 60 MB at 1 MB/s: twice the boot's 30 s stall window, which watches bytes received, not whole bundles.
        var noise = new byte[45 << 20];
        new Random(5).NextBytes(noise);
        File.WriteAllText(Path.Combine(Source, "Assets", "Config", "Padding.json"), "\"" + Convert.ToBase64String(noise) + "\"");
        bootTimeout = TimeSpan.FromMinutes(3);
        FaultBundle("config", new FaultRule { BytesPerSecond = 1 << 20 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, Boot());
        output.WriteLine($"boot took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(DownloadSize() > 59 << 20, $"{DownloadSize()} bytes");
        Assert.Contains("Succeeded", Info);
        Assert.DoesNotContain(Errors, e => e.StartsWith("zmk download failed", StringComparison.Ordinal));
        Assert.Contains("game: start in KESTA", Info);
    }

    /// <summary>Every start from now on: the embedded host answers for the bundle of <paramref name="group"/> with <paramref name="rule"/>.</summary>
    private void FaultBundle(string group, FaultRule rule) => embeddedStarted = e =>
    {
        server = e.Server;
        string bundle = Path.GetFileName(Directory.GetFiles(RemoteFolder, group + "_*.bundle").Single());
        e.Server.Faults["/pelvo/test/1.0.0/" + bundle] = rule;
    };

    private void EditGame(string startLine)
    {
        string game = Path.Combine(Source, "Assets", "Lua", "Game.lua");
        File.WriteAllText(game, File.ReadAllText(game).Replace("game: start in", startLine, StringComparison.Ordinal));
    }

    /// <summary>
    /// Settings of a backend and content host that never answer. Once the embedded host has made its catalog key, they
    /// trust it too, so that what an earlier start cached still counts.
    /// </summary>
    private string DownSettings()
    {
        string settings = Path.Combine(root, "down.json");
        string key = Path.Combine(DataDir, "embedded", "keys", Kesta.Content.Build.ContentKeysCommand.PublicKeyFileName);
        string trust = File.Exists(key) ? ", \"catalogPublicKey\": " + System.Text.Json.JsonSerializer.Serialize(key) : "";
        File.WriteAllText(settings, """
            { "testBackendAddress": "https://127.0.0.1:1", "productionBackendAddress": "https://127.0.0.1:1", "contentBaseAddress": "https://127.0.0.1:1"
            """ + trust + " }");
        return settings;
    }

    [Fact]
    public void A_catalog_answer_that_is_not_JSON_is_logged_and_the_boot_goes_on()
    {
        configureServer = o => o.Faults["/brom-qetra/source/aa/catalog"] = new FaultRule { Body = "<html>oops</html>" };
        Assert.Equal(0, Boot());
        Assert.Contains(Errors, e => e.Contains("not JSON", StringComparison.Ordinal));
        Assert.Contains("game: start in KESTA", Info);
    }

    [Fact]
    public void A_remote_catalog_whose_signature_fails_is_refused_and_the_boot_goes_on_with_what_is_cached()
    {
        Assert.Equal(0, Boot());
        var cached = Directory.GetFiles(Path.Combine(DataDir, "content-cache"), "*", SearchOption.AllDirectories).Order().ToArray();
        embeddedStarted = e =>
        {
            server = e.Server;
            // A catalog that changed after it was signed (its hash file follows, so the check sees an update).
            string catalog = Path.Combine(RemoteFolder, "catalog.json");
            File.WriteAllText(catalog, File.ReadAllText(catalog) + " ");
            File.WriteAllText(Path.Combine(RemoteFolder, "catalog.hash"), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(catalog))));
        };
        Assert.Equal(0, Boot());
        Assert.Contains("updateHandle.Result.Count 1", Info);
        Assert.Contains(Errors, e => e.Contains("signature does not verify", StringComparison.Ordinal));
        Assert.Contains("game: start in KESTA", Info);
        Assert.Equal(cached, Directory.GetFiles(Path.Combine(DataDir, "content-cache"), "*", SearchOption.AllDirectories).Order().ToArray());
    }

    /// <summary>
    /// The first row misspells a field name on purpose and expects the message to quote it; the
    /// second is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "testBackendAdress": "https://127.0.0.1:1" }""", "unknown field \"testBackendAdress\"")]
    // The parser quotes the token it stopped at, line break included.
    [InlineData("not json\n", "'not json\\n' is an invalid JSON literal")]
    public void A_settings_file_that_cannot_be_used_stops_the_run_with_one_line_naming_why(string text, string expected)
    {
        string settings = Path.Combine(root, "bad.json");
        Directory.CreateDirectory(root);
        File.WriteAllText(settings, text);
        Assert.Equal(1, Boot("--settings", settings));
        string said = error.ToString();
        Assert.StartsWith("kesta: the settings file cannot be used: " + settings + ": ", said);
        Assert.Contains(expected, said);
        // Empty pieces are dropped, so the closing line break does not count, while a stack trace
        // or a second message would.
        Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Content_that_does_not_build_is_one_clear_line_and_the_cache_is_kept()
    {
        Assert.Equal(0, Boot());
        var cached = Directory.GetFiles(Path.Combine(DataDir, "content-cache"), "*", SearchOption.AllDirectories).Order().ToArray();
        // The manifest is valid JSON but names a folder the content does not have, so the build
        // fails on the content and not on parsing.
        File.WriteAllText(Path.Combine(Source, "manifest.json"), "{ \"groups\": [ { \"name\": \"lua\", \"entries\": [ { \"path\": \"Assets/Nothing/\" } ] } ] }");
        Assert.Equal(1, Boot());
        Assert.Contains(Errors, e => e.StartsWith("kesta: the sample content does not build: ", StringComparison.Ordinal));
        // "   at " is how .NET begins a stack frame line; finding it would mean that a whole
        // exception was logged.
        Assert.DoesNotContain(Errors, e => e.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal(cached, Directory.GetFiles(Path.Combine(DataDir, "content-cache"), "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void On_a_fixed_clock_two_runs_reach_the_same_script_events_on_the_same_frames()
    {
        string main = Path.Combine(Source, "Assets", "Lua", "Game.lua");
        // Swaps the start message for one that carries the frame number and game time. If the
        // script no longer held the old line, nothing would be replaced and Started would fail for
        // want of its line.
        File.WriteAllText(main, File.ReadAllText(main).Replace(
            "X.Log('game: start in ' .. RuntimeContext.APP_NAME)",
            "CS.XDebug.Log('game: start at frame ' .. CS.GameTime.FrameCount .. ' time ' .. CS.GameTime.Time)", StringComparison.Ordinal));
        string Started() => Assert.Single(Info, l => l.StartsWith("game: start at frame ", StringComparison.Ordinal));

        Assert.Equal(0, Boot());
        string first = Started();
        // Without its data folder the second run is a first boot again, with the same downloads as
        // the run it is compared to.
        Directory.Delete(DataDir, recursive: true);
        Assert.Equal(0, Boot());
        Assert.Equal(first, Started());
        // Warm: a different path (nothing to download), the same on every run.
        Assert.Equal(0, Boot());
        string warm = Started();
        Assert.Equal(0, Boot());
        Assert.Equal(warm, Started());
    }

    [Kesta.Testing.WindowFact]
    public void The_window_shows_the_loading_bar_at_the_download_start_while_a_bundle_is_slow_then_the_game()
    {
        Assert.Equal(0, Boot());
        EditGame("game: edited start in");
        FaultBundle("lua", new FaultRule { DelayMs = 3000 });
        // Frame 8 of a boot with an update on the fixed screenshot clock is the first frame of the download (the update takes
        // one frame more than a first boot's check).
        string loading = Path.Combine(root, "loading.png");
        Assert.Equal(0, RunApp(["--frames", "8", "--screenshot", loading, "--data-dir", DataDir]));
        var shot = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(loading), StbImageSharp.ColorComponents.RedGreenBlue);
        // The bar spans x 140..940 at y 360..440 from the bottom; 0.4 of it is filled, up to x 460.
        (int R, int G, int B) At(int x, int yFromBottom)
        {
            int i = ((shot.Height - 1 - yFromBottom) * shot.Width + x) * 3;
            return (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
        }
        bool Orange((int R, int G, int B) c) => c.R > 230 && c.G is > 130 and < 180 && c.B < 60;
        Assert.True(Orange(At(150, 400)) && Orange(At(450, 400)), $"filled part: {At(150, 400)} {At(450, 400)}");
        Assert.False(Orange(At(475, 400)), $"past the fill: {At(475, 400)}");

        embeddedStarted = e => server = e.Server;
        string game = Path.Combine(root, "game.png");
        Assert.Equal(0, RunApp(["--frames", "60", "--screenshot", game, "--data-dir", DataDir]));
        Assert.Contains("game: edited start in KESTA", Info);
        shot = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(game), StbImageSharp.ColorComponents.RedGreenBlue);
        // The game hid the loading screen: no orange bar is left.
        Assert.False(Orange(At(150, 400)), $"bar after the hand-over: {At(150, 400)}");
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Recordings are read from the repository itself, not from the test's copy of the content.
    /// </summary>
    private static string InputFile(string name) =>
        Path.Combine(Kesta.Testing.KestaProcess.RepositoryRoot, "tests", "Kesta.App.Tests", "Boot", "input", name);

    // A run long enough for a recorded play-through and its end screen, on the clock the recording assumes.
    private int Play(int frames, params string[] extra)
    {
        log.Clear();
        int code = RunApp(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
            "--data-dir", DataDir, .. extra]);
        output.WriteLine($"--- exit {code}\n" + string.Join("\n", log.Entries.Select(e => e.Level + " " + e.Message)) + "\n" + error);
        return code;
    }

    [Fact]
    public void A_recorded_play_through_wins_level_one_the_save_reaches_the_backend_and_the_next_boot_starts_at_level_two()
    {
        Assert.Equal(0, Play(420, "--input", InputFile("level1-win.jsonl")));
        Assert.Contains("game: tutorial shows the first pick", Info);
        Assert.Contains(Info, m => m.StartsWith("game: level 1 won with 3 stars at frame ", StringComparison.Ordinal));
        Assert.Contains("game: showing the win screen", Info);
        Assert.Contains("game: progress saved (level 2)", Info);
        Assert.Contains(server!.RequestLog, r => r.Path.EndsWith("/game/save", StringComparison.Ordinal));
        Assert.Empty(Errors);

        // The player's progress comes back from the backend at the next boot, through the user data it sends.
        Assert.Equal(0, Play(30));
        Assert.Contains("game: level 2 started", Info);
        Assert.DoesNotContain("game: level 1 started", Info);
    }

    [Fact]
    public void A_recorded_play_through_that_fills_the_tray_loses_and_shows_the_lose_screen()
    {
        File.WriteAllText(Path.Combine(Source, "Assets", "Config", "LevelConfig.json"),
            """{ "levels": [ { "id": 1, "colors": 6, "sets": 1, "layers": 1, "cols": 6, "locked": 0, "yarn": 0, "seed": 3 } ] }""");
        Assert.Equal(0, Play(360, "--input", InputFile("six-colours-lose.jsonl")));
        Assert.Contains(Info, m => m.StartsWith("game: level 1 lost at frame ", StringComparison.Ordinal));
        Assert.Contains("game: showing the lose screen", Info);
        Assert.DoesNotContain(server!.RequestLog, r => r.Path.EndsWith("/game/save", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    // A window run to frame N of its screenshot clock; the picture, with pixels addressed from the bottom-left.
    private Func<int, int, (int R, int G, int B)> Shoot(string name, int frame, params string[] extra)
    {
        string path = Path.Combine(root, name + ".png");
        Assert.Equal(0, RunApp(["--frames", frame.ToString(CultureInfo.InvariantCulture), "--screenshot", path, "--data-dir", DataDir, .. extra]));
        output.WriteLine("screenshot: " + path);
        var shot = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((811, 1800), (shot.Width, shot.Height));
        return (x, yFromBottom) =>
        {
            int i = ((shot.Height - 1 - yFromBottom) * shot.Width + x) * 3;
            return (shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
        };
    }

    /// <summary>
    /// Counts matches on every second column and row, so the result is about a quarter of the
    /// matching area; x1 and y1 are exclusive. The crate check's 170 by 90 area gives 85 * 45 =
    /// 3825 samples, and its limit of 500 is about 13 percent of them.
    /// </summary>
    private static int Count(Func<int, int, (int R, int G, int B)> at, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (match(at(x, y))) n++;
        return n;
    }

    [Kesta.Testing.WindowFact]
    public void The_window_shows_the_tutorial_mask_a_box_packed_by_its_crate_the_settings_and_a_yarn_line()
    {
        // Level 1 at the fitted 811 x 1800: the guide mask leaves the tutorial's red cube bright and darkens the others.
        var at = Shoot("tutorial", 40);
        Assert.True(at(215, 732).R > 90, $"the highlighted cube: {at(215, 732)}, a darkened one: {at(405, 732)}");
        Assert.True(at(405, 732).R < 60, $"a darkened cube: {at(405, 732)}");

        // Five picks in, the red box is full: the crate's wooden front covers it while its lid comes down.
        at = Shoot("crate", 260, "--input", InputFile("level1-win.jsonl"));
        static bool Wood((int R, int G, int B) c) => c.R is > 120 and < 200 && c.G is > 70 and < 130 && c.B < 80;
        Assert.True(Count(at, 450, 1470, 620, 1560, Wood) > 500, "the crate's wood over the red box");

        // A press on Menu opens the settings: three orange slider fills on the dark panel.
        at = Shoot("settings", 110, "--input", InputFile("open-settings.jsonl"));
        static bool Orange((int R, int G, int B) c) => c.R > 220 && c.G is > 130 and < 180 && c.B < 80;
        Assert.True(Count(at, 200, 1000, 560, 1400, Orange) > 300, "slider fills on the settings panel");
        Assert.True(at(100, 700).R < 60, $"the panel: {at(100, 700)}");

        // Level 4 (a level list that starts there) has two pieces tied by a pale yarn strand.
        File.WriteAllText(Path.Combine(Source, "Assets", "Config", "LevelListConfig.json"), """{ "order": [4] }""");
        at = Shoot("yarn", 40);
        static bool Yarn((int R, int G, int B) c) => c.R > 225 && c.G is > 205 and < 245 && c.B is > 150 and < 210;
        Assert.True(Count(at, 0, 200, 811, 1100, Yarn) > 20, "yarn pixels on the board");
    }
}
