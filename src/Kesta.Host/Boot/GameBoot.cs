using Kesta.Host.Scripting;
using System.Diagnostics;
using Kesta.Content;
using Kesta.Engine.Diagnostics;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Host.Assets;
using Kesta.Host.Device;

namespace Kesta.Host.Boot;

/// <summary>
/// Owns the start of a run: the host's per-run state, the engine, the settings in force, the device shell, the content
/// runtime, the backend client, the launcher and the scripts. Either the start scene boots through the launcher
/// (update from the content host, then the scripts), or a content folder's scripts start at once with no backend
/// (script authors' runs). It calls only into the host, the engine, the content and Lua; all its caller hears back is
/// <see cref="ScriptsStarted"/>.
/// </summary>
public sealed class GameBoot
{
    private GameBootOptions options = null!;
    private GameServices services = null!;
    private bool? scriptsStarted;
    private int steppedFrames;
    private Kesta.Host.Net.BackendSettings settings = new();
    private ContentRuntime? content;
    private LuaLooper? looper;

    /// <summary>Raised on the main thread once the scripts' <c>Main</c> has returned and their hooks are bound.</summary>
    public event Action<EngineRuntime>? ScriptsStarted;

    /// <summary>The engine of the run in progress; null before <see cref="Run"/> has made it and once the run has ended.</summary>
    /// <remarks>Read from other threads too (a signal handler, a test), so it is written once the engine is whole.</remarks>
    public EngineRuntime? Runtime
    {
        get => Volatile.Read(ref runtime);
        private set => Volatile.Write(ref runtime, value);
    }

    private EngineRuntime? runtime;

    /// <summary>Live reload of the content source, when the run has one (see <see cref="GameBootOptions.Watch"/>); null otherwise.</summary>
    public ScriptReloader? Reloader { get; private set; }

    /// <summary>
    /// Runs the game to its end. Returns 0 after a clean run; 1 when the host fails (content that does not load, no
    /// display) or, headless, when the scripts did not start.
    /// </summary>
    /// <exception cref="ArgumentException">The options name both kinds of content, or neither, or no start scene folder.</exception>
    public int Run(GameBootOptions options, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(services);
        if ((options.PackagedContent is null) == (options.ScriptContent is null))
            throw new ArgumentException("Give either the packaged content (launcher boot) or a script content folder, not both or neither.", nameof(options));
        if (options.PackagedContent is not null && options.SceneFolder is null)
            throw new ArgumentException("The launcher boot needs the folder of the start scene.", nameof(options));
        if (Runtime is not null)
            throw new InvalidOperationException("This boot is running already.");
        this.options = options;
        this.services = services;
        scriptsStarted = null;
        startFrameCounted = false;
        steppedFrames = 0;
        try
        {
            return RunCore();
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or InvalidDataException or SceneFileException)
        {
            Log.Error("kesta: " + e.Message);
            return 1;
        }
        catch (InvalidOperationException e) when (!services.Backend.IsHeadless && steppedFrames == 0)
        {
            // The window could not open (no display): one line, not a trace.
            Log.Error("kesta: " + e.Message);
            return 1;
        }
        finally
        {
            // Nothing of this run (its Lua state, its clients and their addresses) outlives it.
            HostState.EndRun();
        }
    }

    private int RunCore()
    {
        HostState.BeginRun();
        Kesta.Host.Bindings.HostBindings.PrepareInBackground();
        using var profiling = StartProfiling();
        long step = FrameProfiler.Begin();
        using var engine = new EngineRuntime(new RuntimeOptions { Device = options.Device, DataFolder = options.DataFolder }, services.Backend);
        Runtime = engine;
        foreach (var (phase, hook) in services.PhaseHooks)
            engine.AddPhaseHook(phase, hook);
        FrameProfiler.Span("engine start", BootTrack, step);
        // The engine came up while the settings' source (an embedded backend starting) may still have been busy.
        step = FrameProfiler.Begin();
        settings = services.Settings.GetAwaiter().GetResult();
        settings.Apply();
        FrameProfiler.Span("settings (backend start)", BootTrack, step);
        step = FrameProfiler.Begin();
        // The host finds the shell by its Java class names, as it would on a phone.
        foreach (var (javaName, type) in services.ShellClasses)
            JavaBridge.RegisterClass(javaName, type);
        FrameProfiler.Span("shell attach", BootTrack, step);
        if (services.Debugger is { } debugServer)
        {
            debugServer.AttachRuntime(engine);
            Log.AddSink(debugServer);
        }
        // The run's script host exists from the start, so that its start-up is heard whoever asks it to start.
        looper = LuaLooper.Instance;
        looper.StartupEnded += OnStartupEnded;
        looper.EnvironmentCreated += OnEnvironmentCreated;
        try
        {
            if (options.ScriptContent is { } folder)
                content = BootScripts(engine, folder);
            else
                content = BootLauncher(engine, options.PackagedContent!);
            Reloader = CreateReloader(engine);
            return RunFrames(engine);
        }
        finally
        {
            looper.StartupEnded -= OnStartupEnded;
            looper.EnvironmentCreated -= OnEnvironmentCreated;
            looper = null;
            Reloader?.Dispose();
            Reloader = null;
            if (services.Debugger is { } server)
                Log.RemoveSink(server);
            content?.Dispose();
            content = null;
            Runtime = null;
        }
    }

    private const string BootTrack = "boot";

    private long handOver;

    private void OnEnvironmentCreated(Kesta.Lua.LuaEnvironment env)
    {
        services.Debugger?.AttachEnvironment(env, options.WaitForDebugger);
        if (FrameProfiler.Current?.Trace is { } trace)
        {
            int track = trace.Track("Lua functions (sampled)");
            LuaLooper.Sampler = new Kesta.Lua.Debugging.LuaSampler(env,
                (name, start, end) => trace.Complete(name, "lua", start, end, track), options.ProfileLuaThreshold);
            LuaLooper.Sampler.Start();
        }
        handOver = FrameProfiler.Begin();
    }

    /// <summary>The trace of this run, when asked for: frame phases from the first frame, boot steps as they happen.</summary>
    private IDisposable? StartProfiling()
    {
        if (options.ProfilePath is not { } path)
            return null;
        var trace = new TraceWriter(path);
        // A drop in the scripts' memory is a collection (a step of Lua's incremental one) that freed that much.
        trace.MarkDrops("Lua KB", "Lua GC", "freed KB");
        var profiler = new FrameProfiler(trace)
        {
            FrameCounters = into =>
            {
                into[0] = ("Lua KB", LuaLooper.ScriptMemoryKb ?? 0);
                into[1] = (".NET heap KB", GC.GetTotalMemory(false) / 1024.0);
                return 2;
            },
        };
        FrameProfiler.Current = profiler;
        return new Profiling(trace);
    }

    private sealed class Profiling(TraceWriter trace) : IDisposable
    {
        public void Dispose()
        {
            LuaLooper.Sampler?.Stop();
            LuaLooper.Sampler = null;
            FrameProfiler.Current = null;
            trace.Dispose();
        }
    }

    private void OnStartupEnded(bool ok)
    {
        FrameProfiler.Span("hand-over (scripts start)", BootTrack, handOver, [("started", ok)]);
        scriptsStarted = ok;
        // Start-up ends inside a frame, which then updates and draws the scripts: that frame is the first of theirs.
        startFrameCounted = Runtime is { InFrame: true };
        // A run of one frame ends with it: the quit sequence closes this frame rather than another one after it.
        if (startFrameCounted && options.Frames == 1)
            Runtime!.Application.Quit();
        if (ok && Runtime is { } engine)
            ScriptsStarted?.Invoke(engine);
    }

    private bool startFrameCounted;

    private ScriptReloader? CreateReloader(EngineRuntime engine)
    {
        if (options.ScriptContent is { } folder)
        {
            // A content build has no source to watch or build again.
            if (!File.Exists(Path.Combine(folder, Kesta.Content.Build.ContentManifest.FileName)))
                return null;
            var source = new ScriptFolderReloadSource(engine, folder, DevContentFolder(engine), opened =>
            {
                content?.Dispose();
                content = opened;
            });
            return new ScriptReloader(engine, folder, source, options.Watch);
        }
        if (options.ContentHost is { } host)
            return new ScriptReloader(engine, host.Source, new ContentHostReloadSource(engine, () => Task.Run(() => Rebuild(host)), () => content), options.Watch);
        return null;
    }

    // The content host serves the build folder: a signed build there is the update the reload then downloads.
    private static void Rebuild(ContentHostBuild host) =>
        LocalContent.BuildIfChanged(host.Source, host.BuildFolder, File.ReadAllText(host.SigningKeyFile), TextWriter.Null);

    // Where a script content folder is built for the run: the boot builds it there and a reload rebuilds it in place.
    private static string DevContentFolder(EngineRuntime engine) => Path.Combine(engine.Application.DataFolder, "dev-content");

    /// <summary>Straight into the scripts of a local content folder: no backend, no catalog update.</summary>
    private ContentRuntime BootScripts(EngineRuntime engine, string folder)
    {
        var content = LocalContent.Open(engine, folder, DevContentFolder(engine));
        if (services.ShellClasses.Count > 0)
        {
            // The launcher would do this on a phone; here the scripts find the device facts read at once.
            var device = DeviceContainer.Instance.DeviceService;
            device.Init();
            device.ListDeviceInfo();
        }
        LuaLooper.Instance.InitLua();
        return content;
    }

    /// <summary>The start scene with its launcher, over the app's packaged content and the content host of the settings.</summary>
    private ContentRuntime BootLauncher(EngineRuntime engine, string packaged)
    {
        if (!File.Exists(Path.Combine(packaged, Kesta.Content.Catalog.ContentSettings.FileName)))
            throw new ContentException(packaged + ": no packaged content (its " + Kesta.Content.Catalog.ContentSettings.FileName + " is missing)");
        AddressableEx.AddressableURL.Reset();
        var content = new ContentRuntime(new ContentOptions
        {
            RuntimePath = packaged,
            CachePath = Path.Combine(engine.Application.DataFolder, "content-cache"),
            AppBuild = options.AppBuild,
            Kinds = LocalContent.CreateKinds(),
            CatalogPublicKey = settings.CatalogPublicKeyPem,
            Tls = settings.TlsPolicy,
            Download = options.Download ?? new Kesta.Content.Download.DownloadPolicy(),
            TokenResolver = token => token == "AddressableEx.AddressableURL.URL" ? AddressableEx.AddressableURL.URL : null,
        }, engine.Dispatcher);
        LocalContent.Attach(engine, content);
        // The launcher initialises the content only once the backend has answered; the catalog is read meanwhile.
        content.BeginReadingCatalog();
        AddressableCatalogLoader.Instance.DownloadIdleTimeout = options.StallTimeout;

        ComponentRegistry.Register<UILoadingPanel>();
        ComponentRegistry.Register<GameLauncher>();
        Kesta.Engine.Scene.BuiltInComponents.Register();
        string folder = Path.GetFullPath(options.SceneFolder!);
        if (!engine.Scenes.Sources.Any(s => s is FolderSceneSource f && f.Folder == folder))
            engine.Scenes.AddSource(new FolderSceneSource(folder));
        engine.Scenes.LoadScene(options.StartScene);
        return content;
    }

    private int RunFrames(EngineRuntime engine)
    {
        // Boot frames do not count: a short run must still see the scripts start.
        var clock = Stopwatch.StartNew();
        // Each step of the boot waits on a request, a load or a download; the next frame starts as soon as one ends.
        engine.WakeOnBackgroundWork = true;
        try
        {
            while (scriptsStarted is null && !engine.HasQuit && clock.Elapsed < options.BootTimeout)
            {
                if (!Step(engine))
                    break;
            }
        }
        finally
        {
            engine.WakeOnBackgroundWork = false;
        }
        if (scriptsStarted is null && !engine.HasQuit)
            Log.Warning("kesta: the scripts have not started after " + options.BootTimeout.TotalSeconds + " s; counting frames anyway");

        if (options.Frames is int frames)
        {
            // The frame in which the scripts started is the first of the N; without a start, the N follow the boot.
            int shown = scriptsStarted is not null && startFrameCounted ? 1 : 0;
            for (int i = shown + 1; i < frames && !engine.HasQuit; i++)
            {
                if (!Step(engine))
                    break;
            }
            // The last frame ends with the quit callbacks, so the scripts' GameRelease runs as on a real exit.
            if (!engine.HasQuit && frames > shown)
            {
                engine.Application.Quit();
                Step(engine);
            }
        }
        else
        {
            while (Step(engine))
            {
            }
        }
        // Scripts that failed to start and scripts that never started at all are the same failure to a headless run's caller.
        // Scripts that a reload started after a failed first start have started, as far as the caller is concerned.
        if (scriptsStarted != true && engine.Backend.IsHeadless && !LuaLooper.RunningScripts)
        {
            if (scriptsStarted is null)
                Log.Error("kesta: the scripts never started within the run (the boot waited " + options.BootTimeout.TotalSeconds + " s); exiting with 1");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// One frame. On a fixed clock the frame first waits, in real time, for the background work that routines wait on
    /// (requests, loads, downloads), so that it completes on the same frame in every run instead of after however
    /// many unpaced frames the machine managed meanwhile.
    /// </summary>
    private bool Step(EngineRuntime engine)
    {
        if (engine.Backend.Clock is FixedStepClock)
            WaitForBackgroundWork(engine);
        bool stepped = engine.Step();
        steppedFrames++;
        return stepped;
    }

    private static readonly TimeSpan MaxFrameWait = TimeSpan.FromSeconds(10);

    private void WaitForBackgroundWork(EngineRuntime engine)
    {
        int expected = engine.Scheduler.WaitingOnBackgroundWork
            + (AddressableCatalogLoader.DownloadInFlight ? 1 : 0)
            + (LuaLooper.ScriptsLoading ? 1 : 0);
        if (expected == 0)
            return;
        // Bounded per frame: work that takes longer (a slow download) lets frames pass rather than hold the loop.
        var limit = options.StallTimeout < MaxFrameWait ? options.StallTimeout : MaxFrameWait;
        var waited = Stopwatch.StartNew();
        while (engine.Dispatcher.Pending < expected && waited.Elapsed < limit)
            Thread.Sleep(1);
    }
}
