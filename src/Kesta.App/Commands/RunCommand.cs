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

    /// <summary>Runs the game; the app sets it at start (tests of the command line leave it out).</summary>
    public static Func<RunSettings, int>? GameRunner { get; set; }

    public static int Execute(string[] args)
    {
        var settings = ParseSettings(args);
        if (settings.LogFile is null)
            return Dispatch(settings);
        FileLogSink file;
        try
        {
            file = new FileLogSink(settings.LogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("kesta: the log file cannot be written: " + e.Message);
            return 1;
        }
        // The file gets every message as the console does; it is closed with the run so nothing stays buffered.
        using (file)
        {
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
    }

    private static int Dispatch(RunSettings settings)
    {
        if (settings.Headless && settings.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        if (GameRunner is null)
            throw new UsageException("this build cannot run the game");
        return GameRunner(settings);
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
}
