using System.Runtime.InteropServices;
using Kesta.App.Embedded;
using Kesta.Content;
using Kesta.Engine.Input;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Window;
using Kesta.Host.Device;
using Kesta.Host.Boot;
using Kesta.Host.Net;
using Kesta.Shell;

namespace Kesta.App.Commands;

/// <summary>
/// How `kesta run` starts the game: the start scene booting through the launcher against the embedded backend (or
/// the one a settings file names), or a content folder's scripts straight away. Wiring only; the boot is the host's.
/// </summary>
public static class GameRunners
{
    /// <summary>The window key that pushes shell events by hand while the game runs.</summary>
    public const int ShellEventKey = 5;

    /// <summary>The window key that reloads the scripts at once.</summary>
    public const int ReloadKey = 6;

    /// <summary>What the key pushes when no --shell-event was given: the end of a rewarded advert.</summary>
    public const string DefaultShellEvent = "{\"event\":\"showRewardVideo\",\"status\":\"rewarded\",\"params\":\"\"}";

    /// <summary>Environment variable naming the sample content source folder when it is not beside the app.</summary>
    public const string ContentSourceVariable = "KESTA_CONTENT_SOURCE";

    /// <summary>Set by tests to inject faults into the embedded backend before it starts.</summary>
    internal static Action<Kesta.DevServer.DevServerOptions>? ConfigureEmbeddedServer { get; set; }

    /// <summary>Set by tests to reach the embedded backend while the game runs.</summary>
    internal static Action<EmbeddedBackend>? EmbeddedStarted { get; set; }

    /// <summary>Set by tests to watch a boot (its runtime, its events) before it runs.</summary>
    internal static Action<GameBoot>? BootCreated { get; set; }

    /// <summary>Set by tests: the sample content source to build instead of the repository's.</summary>
    internal static string? ContentSourceOverride { get; set; }

    /// <summary>Set by tests: how long a stalled download holds the boot.</summary>
    internal static TimeSpan? StallTimeoutOverride { get; set; }

    /// <summary>Set by tests: how long a boot waits for the scripts before its frames count anyway.</summary>
    internal static TimeSpan? BootTimeoutOverride { get; set; }

    /// <summary>Set by tests: how bundles are fetched (shorter time-outs).</summary>
    internal static Kesta.Content.Download.DownloadPolicy? DownloadPolicyOverride { get; set; }

    public static int RunGame(RunSettings settings)
    {
        Kesta.Host.Bindings.HostBindings.PrepareInBackground();
        string data = Path.GetFullPath(settings.DataFolder ?? ApplicationModel.DefaultDataFolder());
        if (CannotWrite(Path.Combine(data, "write-check")) is { } dataWhy)
        {
            // Every path keeps its caches, keys and saves there; found now rather than as a side effect of each.
            Console.Error.WriteLine("kesta: the data folder cannot be used: " + data + ": " + dataWhy);
            return 1;
        }
        if (settings.ContentFolder is not null || settings.SettingsFile is not null)
            return RunChecked(settings, null);

        if (!LocateSampleContent(settings, out string dataFolder, out string source))
            return 1;
        // Building, signing and starting the backend is the longest part of a boot: it starts on the thread pool
        // before the remaining checks, and the engine starts meanwhile. The launcher's first requests would also pay for
        // setting up TLS in this process.
        Kesta.Engine.Net.TlsWarmUp.Start();
        var starting = Task.Run(() => EmbeddedBackend.StartAsync(dataFolder, source, TextWriter.Null, ConfigureEmbeddedServer));
        try
        {
            return RunChecked(settings, new EmbeddedStart(starting, dataFolder, source));
        }
        finally
        {
            // A start that failed was reported by the run; waiting must not throw it again.
            if (((IAsyncResult)starting).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)) && starting.IsCompletedSuccessfully)
                starting.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed record EmbeddedStart(Task<EmbeddedBackend> Starting, string DataFolder, string Source);

    private static int RunChecked(RunSettings settings, EmbeddedStart? embedded)
    {
        var device = settings.Device ?? DeviceProfiles.Resolve(settings.DeviceProfile);
        if (settings.ScreenshotPath is { } shot && CannotWrite(shot) is { } why)
        {
            // Found now, not after the whole boot has run for nothing.
            Console.Error.WriteLine("kesta: the screenshot cannot be written to " + shot + ": " + why);
            return 1;
        }
        if (settings.ProfilePath is { } trace && CannotWrite(trace) is { } traceWhy)
        {
            Console.Error.WriteLine("kesta: the profile cannot be written to " + trace + ": " + traceWhy);
            return 1;
        }
        if (settings.RecordPath is { } rec && CannotWrite(rec) is { } recWhy)
        {
            Console.Error.WriteLine("kesta: the recording cannot be written to " + rec + ": " + recWhy);
            return 1;
        }
        IReadOnlyList<InputEvent>? replay = null;
        if (settings.InputPath is { } input)
        {
            try
            {
                replay = InputRecording.Load(input);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine("kesta: the input file cannot be used: " + e.Message);
                return 1;
            }
        }
        if (embedded is not null)
        {
            return Run(settings, device, replay, new GameBootOptions
            {
                PackagedContent = EmbeddedBackend.PackagedFolder(embedded.DataFolder),
                SceneFolder = Path.Combine(AppContext.BaseDirectory, "scenes"),
                SettingsSource = () =>
                {
                    EmbeddedBackend backend;
                    try
                    {
                        backend = embedded.Starting.GetAwaiter().GetResult();
                    }
                    catch (ContentException e)
                    {
                        throw new ContentException("the sample content does not build: " + e.Message, e);
                    }
                    EmbeddedStarted?.Invoke(backend);
                    return backend.Settings;
                },
                Download = DownloadPolicyOverride,
                StallTimeout = StallTimeoutOverride ?? TimeSpan.FromSeconds(30),
                // A reload rebuilds and signs the source into the folder the embedded host serves.
                WatchSource = embedded.Source,
                Rebuild = () => Task.Run(() => EmbeddedBackend.PrepareAppPackage(embedded.DataFolder, embedded.Source, TextWriter.Null)),
            });
        }

        BackendSettings? fileSettings = null;
        if (settings.SettingsFile is { } file)
        {
            try
            {
                fileSettings = BackendSettings.Load(file);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("kesta: the settings file cannot be used: " + e.Message);
                return 1;
            }
        }
        if (settings.ContentFolder is not null)
        {
            // Script authors read one stream in order: every level goes to standard output.
            Log.SetSinks([new ConsoleLogSink { AllToStandardOutput = true }, .. Log.Sinks.Where(s => s is not ConsoleLogSink)]);
            return Run(settings, device, replay, new GameBootOptions
            {
                ScriptContent = settings.ContentFolder,
                Settings = fileSettings ?? new BackendSettings(),
            });
        }

        Kesta.Engine.Net.TlsWarmUp.Start();
        if (!LocateSampleContent(settings, out string dataFolder, out string source))
            return 1;
        string packaged;
        try
        {
            packaged = EmbeddedBackend.PrepareAppPackage(dataFolder, source, TextWriter.Null);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Console.Error.WriteLine("kesta: the sample content does not build: " + e.Message);
            return 1;
        }
        return Run(settings, device, replay, new GameBootOptions
        {
            PackagedContent = packaged,
            SceneFolder = Path.Combine(AppContext.BaseDirectory, "scenes"),
            Settings = fileSettings!,
            Download = DownloadPolicyOverride,
            StallTimeout = StallTimeoutOverride ?? TimeSpan.FromSeconds(30),
        });
    }

    private static int Run(RunSettings settings, DeviceProfile device, IReadOnlyList<InputEvent>? replay, GameBootOptions partial)
    {
        Kesta.Host.Diagnostics.DebugAdapterServer? debugServer = null;
        if (settings.DebugPort is int port)
        {
            try
            {
                debugServer = new Kesta.Host.Diagnostics.DebugAdapterServer(port, [settings.ContentFolder ?? FindSampleContent() ?? "content"]);
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Console.Error.WriteLine("kesta: the debugger cannot listen on 127.0.0.1:" + port + ": " + e.Message);
                return 1;
            }
            // Printed on its own line for editors and scripts that start the game and then attach.
            Console.Out.WriteLine("kesta: debugger listening on 127.0.0.1:" + debugServer.Port);
            Console.Out.Flush();
        }
        try
        {
            return RunWith(settings, device, replay, partial, debugServer);
        }
        finally
        {
            debugServer?.Dispose();
        }
    }

    private static int RunWith(RunSettings settings, DeviceProfile device, IReadOnlyList<InputEvent>? replay, GameBootOptions partial,
        Kesta.Host.Diagnostics.DebugAdapterServer? debugServer)
    {
        DesktopActivity? activity = null;
        RaylibBackend? window = null;
        GameBoot? boot = null;
        if (!settings.Headless)
        {
            window = new RaylibBackend(new RaylibBackendOptions
            {
                ScreenshotPath = settings.ScreenshotPath,
                RenderScale = settings.RenderScale,
                ScreenshotFrame = settings.ScreenshotPath is null ? 0 : settings.Frames ?? 0,
                // A screenshot is taken on a fixed clock so that frame N is the same picture every run; --fixed-dt
                // sets that clock for a window as it does headless, shown at its own pace unless a screenshot is due.
                FixedStep = settings.FixedDeltaTime ?? (settings.ScreenshotPath is null ? 0 : 1.0 / 60),
                PaceFixedStep = settings.ScreenshotPath is null && settings.FixedDeltaTime is not null,
                ShowOverlay = settings.Overlay,
            });
            Kesta.Engine.Raylib.Rendering.FrameOverlay.LuaMemoryKb = () => LuaLooper.ScriptMemoryKb ?? 0;
            window.FunctionKeyPressed += key =>
            {
                if (key == ReloadKey)
                    boot?.Reloader?.ReloadNow();
                if (key != ShellEventKey || activity is null)
                    return;
                if (settings.ShellEvents.Count == 0)
                    activity.PushEvent(DefaultShellEvent);
                foreach (var text in settings.ShellEvents)
                    activity.PushEvent(text);
            };
            // The window opens on its own thread while the engine, the content and the scripts start here.
            window.BeginOpen(device.Width, device.Height);
        }
        boot = new GameBoot(new GameBootOptions
        {
            PackagedContent = partial.PackagedContent,
            ScriptContent = partial.ScriptContent,
            SceneFolder = partial.SceneFolder,
            Settings = partial.Settings,
            SettingsSource = partial.SettingsSource,
            Download = partial.Download,
            StallTimeout = partial.StallTimeout,
            BootTimeout = BootTimeoutOverride ?? partial.BootTimeout,
            Watch = settings.Watch,
            WatchSource = partial.WatchSource,
            Rebuild = partial.Rebuild,
            Headless = settings.Headless,
            Frames = settings.Frames,
            FixedDeltaTime = settings.FixedDeltaTime,
            Device = device,
            DataFolder = settings.DataFolder,
            WindowBackend = window is null ? null : () => window,
            Debugger = debugServer,
            ProfilePath = settings.ProfilePath,
            WaitForDebugger = settings.DebugWait,
            AttachShell = runtime =>
            {
                // The host finds the shell by its Java class name, as it would on a phone.
                JavaBridge.RegisterClass(DesktopPlayer.ClassName, typeof(DesktopPlayer));
                activity = DesktopActivity.Start(device, runtime);
            },
        });
        BootCreated?.Invoke(boot);
        // Events from the command line wait for the scripts' hook: pushed earlier, the container would drop them.
        boot.ScriptsStarted += _ =>
        {
            foreach (var text in settings.ShellEvents)
                activity?.PushEvent(text);
        };
        // Recorded input counts its frames and times from the scripts' start, so a replay meets the same game.
        InputReplay? replaying = null;
        InputRecorder? recorder = null;
        if (replay is not null)
            boot.ScriptsStarted += runtime => replaying = InputReplay.Start(runtime, replay);
        if (settings.RecordPath is { } recordPath)
            boot.ScriptsStarted += runtime => recorder = InputRecorder.Start(runtime, recordPath);
        EngineRuntime? running = null;
        boot.RuntimeCreated += runtime => running = runtime;
        // Ctrl+C (and a polite kill) asks the game to quit, so that GameRelease runs as when a player closes the app.
        // Registered as signal handlers rather than a console event; a run started in the background by a shell
        // inherits an ignored SIGINT, which Program restores to the default before the runtime installs its handlers.
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            if (running is { } r)
                r.Dispatcher.Post(r.Application.Quit);
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        int code;
        try
        {
            code = boot.Run();
        }
        finally
        {
            recorder?.Dispose();
            replaying?.Dispose();
        }
        if (code == 0 && settings.ScreenshotPath is { } shot && !File.Exists(shot))
        {
            Console.Error.WriteLine("kesta: no screenshot was written to " + shot);
            return 1;
        }
        return code;
    }

    private static string? CannotWrite(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            string probe = full + ".probe";
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The data folder of the run and the sample content source; false (after one line) when there is no source.</summary>
    private static bool LocateSampleContent(RunSettings settings, out string dataFolder, out string source)
    {
        dataFolder = Path.GetFullPath(settings.DataFolder ?? ApplicationModel.DefaultDataFolder());
        source = FindSampleContent()!;
        if (source is not null)
            return true;
        Console.Error.WriteLine("kesta: the sample content (content/manifest.json) was not found beside the app or in the working folder; set "
            + ContentSourceVariable + " or run a content folder with --content");
        return false;
    }

    /// <summary>The sample game's content source: named by the environment, else the working folder's or the repository's "content".</summary>
    private static string? FindSampleContent()
    {
        if (ContentSourceOverride is not null)
            return ContentSourceOverride;
        if (Environment.GetEnvironmentVariable(ContentSourceVariable) is { Length: > 0 } named)
            return named;
        if (File.Exists(Path.Combine("content", "manifest.json")))
            return Path.GetFullPath("content");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "manifest.json")) && File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
