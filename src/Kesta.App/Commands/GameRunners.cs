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

    /// <summary>
    /// Runs the game: resolves the content and the settings' source, makes the services the app owns (the embedded
    /// backend, the debugger, the shell, the window or headless backend), then hands the run to <paramref name="boot"/>.
    /// </summary>
    public static int Run(RunSettings settings, GameBoot boot)
    {
        string data = settings.Boot.DataFolder ?? throw new ArgumentException("The run has no data folder.", nameof(settings));
        if (CannotWrite(Path.Combine(data, "write-check")) is { } dataWhy)
        {
            // Every path keeps its caches, keys and saves there; found now rather than as a side effect of each.
            Console.Error.WriteLine("kesta: the data folder cannot be used: " + data + ": " + dataWhy);
            return 1;
        }
        if (settings.Boot.ScriptContent is not null || settings.SettingsFile is not null)
            return RunChecked(settings, boot, null);

        if (!HasSampleContent(settings, out string source))
            return 1;
        // Building, signing and starting the backend is the longest part of a boot: it starts on the thread pool
        // before the remaining checks, and the engine starts meanwhile. The launcher's first requests would also pay for
        // setting up TLS in this process.
        Kesta.Engine.Net.TlsWarmUp.Start();
        var starting = Task.Run(() => EmbeddedBackend.StartAsync(data, source, TextWriter.Null, settings.ConfigureEmbeddedServer));
        try
        {
            return RunChecked(settings, boot, new EmbeddedStart(starting, data, source));
        }
        finally
        {
            // A start that failed was reported by the run; waiting must not throw it again.
            if (((IAsyncResult)starting).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)) && starting.IsCompletedSuccessfully)
                starting.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed record EmbeddedStart(Task<EmbeddedBackend> Starting, string DataFolder, string Source);

    private static string SceneFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    private static int RunChecked(RunSettings settings, GameBoot boot, EmbeddedStart? embedded)
    {
        if (settings.ScreenshotPath is { } shot && CannotWrite(shot) is { } why)
        {
            // Found now, not after the whole boot has run for nothing.
            Console.Error.WriteLine("kesta: the screenshot cannot be written to " + shot + ": " + why);
            return 1;
        }
        if (settings.Boot.ProfilePath is { } trace && CannotWrite(trace) is { } traceWhy)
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
            var options = settings.Boot with
            {
                PackagedContent = EmbeddedBackend.PackagedFolder(embedded.DataFolder),
                SceneFolder = SceneFolder,
                // A reload rebuilds and signs the source into the folder the embedded host serves.
                ContentHost = EmbeddedBackend.ContentHostBuild(embedded.DataFolder, embedded.Source),
            };
            return Run(settings, boot, options, EmbeddedSettings(embedded.Starting, settings.EmbeddedStarted), replay);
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
        if (settings.Boot.ScriptContent is not null)
        {
            // Script authors read one stream in order: every level goes to standard output.
            Log.SetSinks([new ConsoleLogSink { AllToStandardOutput = true }, .. Log.Sinks.Where(s => s is not ConsoleLogSink)]);
            return Run(settings, boot, settings.Boot, Task.FromResult(fileSettings ?? new BackendSettings()), replay);
        }

        Kesta.Engine.Net.TlsWarmUp.Start();
        if (!HasSampleContent(settings, out string source))
            return 1;
        string packaged;
        try
        {
            packaged = EmbeddedBackend.PrepareAppPackage(settings.Boot.DataFolder!, source, TextWriter.Null);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Console.Error.WriteLine("kesta: the sample content does not build: " + e.Message);
            return 1;
        }
        return Run(settings, boot, settings.Boot with { PackagedContent = packaged, SceneFolder = SceneFolder }, Task.FromResult(fileSettings!), replay);
    }

    /// <summary>The embedded backend's settings once it has started; its content failing to build is the run's failure.</summary>
    private static async Task<BackendSettings> EmbeddedSettings(Task<EmbeddedBackend> starting, Action<EmbeddedBackend>? started)
    {
        EmbeddedBackend backend;
        try
        {
            backend = await starting.ConfigureAwait(false);
        }
        catch (ContentException e)
        {
            throw new ContentException("the sample content does not build: " + e.Message, e);
        }
        started?.Invoke(backend);
        return backend.Settings;
    }

    private static int Run(RunSettings settings, GameBoot boot, GameBootOptions options, Task<BackendSettings> backendSettings, IReadOnlyList<InputEvent>? replay)
    {
        Kesta.Host.Diagnostics.DebugAdapterServer? debugServer = null;
        if (settings.DebugPort is int port)
        {
            try
            {
                debugServer = new Kesta.Host.Diagnostics.DebugAdapterServer(port, [options.ScriptContent ?? settings.SampleContent ?? "content"]);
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
            return RunWith(settings, boot, options, backendSettings, replay, debugServer);
        }
        finally
        {
            debugServer?.Dispose();
        }
    }

    private static int RunWith(RunSettings settings, GameBoot boot, GameBootOptions options, Task<BackendSettings> backendSettings,
        IReadOnlyList<InputEvent>? replay, Kesta.Host.Diagnostics.DebugAdapterServer? debugServer)
    {
        var device = options.Device ?? DeviceProfile.DefaultPhone;
        // The window opens on its own thread from here on, while the shell reads its facts and the boot starts.
        using var backend = CreateBackend(settings, options, device);
        // The shell is there before the game, as a phone's activity is; the boot registers its class with the bridge.
        var activity = DesktopActivity.Start(device, options.DataFolder!);
        if (backend is RaylibBackend window)
        {
            window.FunctionKeyPressed += key =>
            {
                if (key == ReloadKey)
                    boot.Reloader?.ReloadNow();
                if (key != ShellEventKey)
                    return;
                if (settings.ShellEvents.Count == 0)
                    activity.PushEvent(DefaultShellEvent);
                foreach (var text in settings.ShellEvents)
                    activity.PushEvent(text);
            };
        }
        // Events from the command line wait for the scripts' hook: pushed earlier, the container would drop them.
        boot.ScriptsStarted += _ =>
        {
            foreach (var text in settings.ShellEvents)
                activity.PushEvent(text);
        };
        // Recorded input counts its frames and times from the scripts' start, so a replay meets the same game.
        InputReplay? replaying = null;
        InputRecorder? recorder = null;
        if (replay is not null)
            boot.ScriptsStarted += runtime => replaying = InputReplay.Start(runtime, replay);
        if (settings.RecordPath is { } recordPath)
            boot.ScriptsStarted += runtime => recorder = InputRecorder.Start(runtime, recordPath);
        // Ctrl+C (and a polite kill) asks the game to quit, so that GameRelease runs as when a player closes the app.
        // Registered as signal handlers rather than a console event; a run started in the background by a shell
        // inherits an ignored SIGINT, which Program restores to the default before the runtime installs its handlers.
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            if (boot.Runtime is { } r)
                r.Dispatcher.Post(r.Application.Quit);
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        int code;
        try
        {
            code = boot.Run(options, new GameServices
            {
                Backend = backend,
                Settings = backendSettings,
                ShellClasses = new Dictionary<string, Type> { [DesktopPlayer.ClassName] = typeof(DesktopPlayer) },
                Debugger = debugServer,
                PhaseHooks = settings.PhaseHooks,
            });
        }
        finally
        {
            recorder?.Dispose();
            replaying?.Dispose();
            if (ReferenceEquals(DesktopPlayer.currentActivity, activity))
                DesktopPlayer.currentActivity = null;
        }
        if (code == 0 && settings.ScreenshotPath is { } shot && !File.Exists(shot))
        {
            Console.Error.WriteLine("kesta: no screenshot was written to " + shot);
            return 1;
        }
        return code;
    }

    /// <summary>The one place that picks the window or none: a headless run's clock, or the window opening on its own thread.</summary>
    private static IEngineBackend CreateBackend(RunSettings settings, GameBootOptions options, DeviceProfile device)
    {
        if (settings.Headless)
            return new HeadlessBackend(options.FixedDeltaTime is double dt ? new FixedStepClock(dt) : new RealClock());
        var window = new RaylibBackend(new RaylibBackendOptions
        {
            ScreenshotPath = settings.ScreenshotPath,
            RenderScale = settings.RenderScale,
            ScreenshotFrame = settings.ScreenshotPath is null ? 0 : options.Frames ?? 0,
            // A screenshot is taken on a fixed clock so that frame N is the same picture every run; --fixed-dt
            // sets that clock for a window as it does headless, shown at its own pace unless a screenshot is due.
            FixedStep = options.FixedDeltaTime ?? (settings.ScreenshotPath is null ? 0 : 1.0 / 60),
            PaceFixedStep = settings.ScreenshotPath is null && options.FixedDeltaTime is not null,
            ShowOverlay = settings.Overlay,
        });
        Kesta.Engine.Raylib.Rendering.FrameOverlay.LuaMemoryKb = () => LuaLooper.ScriptMemoryKb ?? 0;
        // The window opens on its own thread while the engine, the content and the scripts start here.
        window.BeginOpen(device.Width, device.Height);
        return window;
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

    /// <summary>The sample content source of the run; false (after one line) when there is none.</summary>
    private static bool HasSampleContent(RunSettings settings, out string source)
    {
        source = settings.SampleContent!;
        if (source is not null)
            return true;
        Console.Error.WriteLine("kesta: the sample content (content/manifest.json) was not found beside the app or in the working folder; set "
            + ContentSourceVariable + " or run a content folder with --content");
        return false;
    }

    /// <summary>The sample game's content source: named by the environment, else the working folder's or the repository's "content".</summary>
    internal static string? FindSampleContent()
    {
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
