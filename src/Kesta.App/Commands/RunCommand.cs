using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.App.Commands;

/// <summary>
/// `kesta run`: the window on the start scene, the frame loop headless, or (with --content) the development boot
/// straight into a content folder's scripts.
/// </summary>
public static class RunCommand
{
    public const string Usage =
        "run [--headless] [--frames N] [--fixed-dt S] [--device PROFILE] [--data-dir DIR] [--screenshot FILE]\n" +
        "            [--content SRC] [--settings FILE] [--shell-event TEXT]... [--log-file FILE]";

    private static readonly string[] valueFlags = ["frames", "fixed-dt", "device", "data-dir", "screenshot", "content", "log-file", "settings"];
    private static readonly string[] switchFlags = ["headless"];

    /// <summary>Runs the window on the start scene; the app sets it at start.</summary>
    public static Func<RunSettings, int>? WindowRunner { get; set; }

    /// <summary>Runs the development boot into <see cref="RunSettings.ContentFolder"/>; the app sets it at start.</summary>
    public static Func<RunSettings, int>? ContentRunner { get; set; }

    public static int Execute(string[] args)
    {
        var settings = ParseSettings(args);
        if (settings.LogFile is null)
            return Dispatch(settings);
        // The file gets every message as the console does; it is closed with the run so nothing stays buffered.
        using var file = new FileLogSink(settings.LogFile);
        Log.AddSink(file);
        try
        {
            return Dispatch(settings);
        }
        finally
        {
            Log.RemoveSink(file);
        }
    }

    private static int Dispatch(RunSettings settings)
    {
        if (settings.ContentFolder is not null)
        {
            if (ContentRunner is null)
                throw new UsageException("this build cannot run content");
            return ContentRunner(settings);
        }
        if (settings.ShellEvents.Count > 0)
            throw new UsageException("--shell-event needs --content: only the scripts receive shell events");
        if (!settings.Headless)
        {
            if (WindowRunner is null)
                throw new UsageException("this build has no window; add --headless");
            return WindowRunner(settings);
        }
        if (settings.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        return RunHeadless(settings);
    }

    /// <summary>Environment variable naming the app settings file when --settings is not given.</summary>
    public const string SettingsVariable = "KESTA_SETTINGS";

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    public static RunSettings ParseSettings(string[] args)
    {
        List<string> events;
        try
        {
            var (taken, rest) = Kesta.Shell.ShellArguments.TakeEvents(args);
            events = [.. taken];
            args = rest;
        }
        catch (ArgumentException e)
        {
            throw new UsageException(e.Message);
        }
        var flags = Flags.Parse(args, valueFlags, switchFlags);
        var settings = new RunSettings
        {
            Headless = flags.Has("headless"),
            Frames = flags.PositiveInt("frames"),
            FixedDeltaTime = flags.PositiveSeconds("fixed-dt"),
            DeviceProfile = flags.Text("device"),
            DataFolder = flags.Text("data-dir"),
            ScreenshotPath = flags.Text("screenshot"),
            ContentFolder = flags.Text("content"),
            ShellEvents = events,
            LogFile = flags.Text("log-file"),
            // The flag wins over the environment, as everywhere on this command line.
            SettingsFile = flags.Text("settings") ?? NonEmpty(Environment.GetEnvironmentVariable(SettingsVariable)),
        };
        if (settings.ScreenshotPath is not null && settings.Frames is null)
            throw new UsageException("--screenshot needs --frames N: the frame whose picture is written");
        return settings;
    }

    /// <summary>Runs the loop without a window for the given frames, or until something asks to quit.</summary>
    public static int RunHeadless(RunSettings settings)
    {
        var device = DeviceProfiles.Resolve(settings.DeviceProfile);
        IFrameClock clock = settings.FixedDeltaTime is double dt ? new FixedStepClock(dt) : new RealClock();
        using var runtime = new EngineRuntime(
            new RuntimeOptions { Device = device, DataFolder = settings.DataFolder },
            new HeadlessBackend(clock));
        // Ctrl+C asks the game to quit, so that the quit callbacks run as they would when a player closes the app.
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            runtime.Dispatcher.Post(runtime.Application.Quit);
        };
        Console.CancelKeyPress += onCancel;
        int frames;
        try
        {
            frames = runtime.Run(settings.Frames ?? 0);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
        Log.Info($"kesta: ran {frames} frames headless on {device.Name}");
        return 0;
    }
}
