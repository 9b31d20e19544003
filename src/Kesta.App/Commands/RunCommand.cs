/*
 * Turns the flags of `kesta run` into a RunSettings record and passes it with a GameBoot to
 * GameRunners.Run, whose result becomes the exit code. From the command line, control goes through
 * ToSettings, which refuses malformed values, to Run, which opens the optional log file, and then
 * to Dispatch, which refuses window-only options in a headless run. A caller with its own
 * RunSettings enters at Run, so the checks in Dispatch read the settings and not the flags. While
 * a run with a log file lasts, its sink is registered with the process-wide Log.
 */
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Host.Boot;

namespace Kesta.App.Commands;

/// <summary>
/// `kesta run`: the window on the start scene, the frame loop headless, or (with --content) the development boot
/// straight into a content folder's scripts.
/// </summary>
public static class RunCommand
{
    /// <summary>
    /// ToSettings, RenderScale and DebugPort look flags up by these same strings, so renaming one
    /// here means renaming it there too.
    /// </summary>
    public static readonly CommandDefinition Definition = new("run",
        "the game: the start scene boots through the launcher against the embedded backend (or the one --settings names)",
        [],
        [
            new("headless", null, "no window: the frame loop only"),
            new("frames", "N", "stop after the scripts' Nth frame, the one they start in being the first (the window's screenshot is of frame N)"),
            new("fixed-dt", "S", "a clock of S seconds per frame, as fast as the machine goes (repeatable runs)"),
            new("device", "PROFILE", "a phone profile from profiles/ or a file (default phone-portrait)"),
            new("data-dir", "DIR", "the per-user data folder (settings, caches, the embedded backend's keys and build)"),
            new("screenshot", "FILE", "write frame N of the window as a PNG and quit (needs --frames N)"),
            new("render-scale", "F", "draw the phone screen at F (0 < F <= 1) of its full resolution; default: the window's size"),
            new("settings", "FILE", "app settings of an outside backend and content host (or KESTA_SETTINGS)"),
            new("content", "SRC", "script authors: boot straight into a content folder's scripts, no backend"),
            new("shell-event", "TEXT", "an event message the desktop shell pushes to the scripts once they run", Repeatable: true),
            new("log-file", "FILE", "append every log message to FILE as well"),
            new("input", "FILE", "replay recorded pointer input; its frames and times count from the scripts' start"),
            new("record", "FILE", "write the window's pointer input to FILE, for --input (window only)"),
            new("watch", null, "reload scripts and tables when a file of the content source changes (F6 reloads at once)"),
            new("debug", "PORT", "a script debugger (Debug Adapter Protocol) on 127.0.0.1:PORT for an editor; 0 or none picks a free port", OptionalValue: true),
            new("debug-wait", null, "with --debug: the scripts start only once an editor has attached and set its breakpoints"),
            new("profile", "FILE", "write a Trace Event file of the run (boot steps, frame phases, Lua spans, collections) for Perfetto or speedscope"),
            new("overlay", null, "start with the frame overlay (F3) shown (window only)"),
        ],
        flags => Execute(flags));

    public static int Execute(string[] args) => Execute(Flags.Parse(args, Definition));

    /// <summary>
    /// ToSettings is evaluated first, so a usage error surfaces before a GameBoot is constructed.
    /// </summary>
    private static int Execute(Flags flags) => Run(ToSettings(flags), new GameBoot());

    /// <summary>Runs the game as <paramref name="settings"/> say, on <paramref name="boot"/> (whose events the caller may have subscribed to).</summary>
    public static int Run(RunSettings settings, GameBoot boot)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(boot);
        if (settings.LogFile is null)
            return Dispatch(settings, boot);
        // Declared outside the try so that the catch below covers only the opening of the file; an
        // IOException from the run itself is not reported as a log file problem.
        FileLogSink file;
        try
        {
            file = new FileLogSink(settings.LogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("kesta: the log file cannot be written: " + e.Message);
            // An unwritable log file ends the run with 1 before the game starts, unlike a
            // UsageException, which exits with 2.
            return 1;
        }
        // The file gets every message as the console does; it is closed with the run so nothing stays buffered.
        using (file)
        {
            // The sink is registered only once the file is open, and the finally removes it before
            // the using closes the file, also when the run throws. Otherwise later messages would
            // go to a closed file.
            Log.AddSink(file);
            try
            {
                return Dispatch(settings, boot);
            }
            finally
            {
                Log.RemoveSink(file);
            }
        }
    }

    /// <summary>
    /// The last checks before the game starts, shared by runs with and without a log file. They sit
    /// here and not in ToSettings, so ParseSettings accepts `--headless --overlay` and only running
    /// it throws.
    /// </summary>
    private static int Dispatch(RunSettings settings, GameBoot boot)
    {
        if (settings.Headless && settings.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        if (settings.Headless && settings.Overlay)
            throw new UsageException("--overlay needs the window; leave out --headless");
        if (settings.Headless && settings.RecordPath is not null)
            throw new UsageException("--record needs the window (a headless run has no pointer to record); leave out --headless");
        return GameRunners.Run(settings, boot);
    }

    /// <summary>Environment variable naming the app settings file when --settings is not given.</summary>
    public const string SettingsVariable = "KESTA_SETTINGS";

    /// <summary>
    /// Makes a KESTA_SETTINGS that is set but empty count as unset, so SettingsFile becomes null
    /// and not an empty path.
    /// </summary>
    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;

    /// <summary>
    /// Gives the settings a command line stands for without running anything; bad values throw
    /// UsageException just as in Execute.
    /// </summary>
    public static RunSettings ParseSettings(string[] args) => ToSettings(Flags.Parse(args, Definition));

    private static float? RenderScale(Flags flags)
    {
        var text = flags.Text("render-scale");
        if (text is null)
            return null;
        // The invariant culture keeps the point as decimal separator on every machine. "0.5" gives
        // 0.5, while "0" and "1.5" throw. The range is written as a negated condition because NaN
        // fails both comparisons and is therefore refused; testing for `v <= 0 || v > 1` would let
        // it through.
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || !(v > 0f && v <= 1f))
            throw new UsageException($"--render-scale needs a number above 0 and at most 1 (1 is the full resolution), not \"{text}\"");
        // Reached only when the flag was given with a valid number, so `--render-scale 2
        // --headless` complains about the range first.
        if (flags.Has("headless"))
            throw new UsageException("--render-scale needs the window; leave out --headless");
        return v;
    }

    /// <summary>
    /// Null means no debugger and 0 means a free port, so the two must stay distinct: no --debug
    /// gives null, a bare --debug gives 0, and `--debug 5000` goes through flags.Port.
    /// </summary>
    private static int? DebugPort(Flags flags)
    {
        if (!flags.Has("debug"))
        {
            if (flags.Has("debug-wait"))
                throw new UsageException("--debug-wait needs --debug");
            return null;
        }
        // Given without a number: a free port.
        return flags.Text("debug") is "" ? 0 : flags.Port("debug");
    }

    /// <summary>
    /// The one place where flags and environment become settings. The initializers run in the order
    /// written, so with several bad flags the first one in that order is reported.
    /// </summary>
    private static RunSettings ToSettings(Flags flags)
    {
        // Checked before the rest because the picture is taken of frame N: without a frame count
        // there is no frame to write.
        if (flags.Text("screenshot") is not null && flags.PositiveInt("frames") is null)
            throw new UsageException("--screenshot needs --frames N: the frame whose picture is written");
        return new RunSettings
        {
            Boot = new GameBootOptions
            {
                ScriptContent = flags.Text("content"),
                Frames = flags.PositiveInt("frames"),
                FixedDeltaTime = flags.PositiveSeconds("fixed-dt"),
                // A bad profile is a usage error, found before anything starts.
                Device = DeviceProfiles.Resolve(flags.Text("device")),
                // Every path keeps its caches, keys and saves there; one folder for the whole run, resolved once.
                DataFolder = Path.GetFullPath(flags.Text("data-dir") ?? ApplicationModel.DefaultDataFolder()),
                Watch = flags.Has("watch"),
                WaitForDebugger = flags.Has("debug-wait"),
                ProfilePath = flags.Text("profile"),
            },
            Headless = flags.Has("headless"),
            ScreenshotPath = flags.Text("screenshot"),
            RenderScale = RenderScale(flags),
            ShellEvents = flags.All("shell-event"),
            LogFile = flags.Text("log-file"),
            InputPath = flags.Text("input"),
            RecordPath = flags.Text("record"),
            DebugPort = DebugPort(flags),
            Overlay = flags.Has("overlay"),
            // The flag wins over the environment, as everywhere on this command line.
            SettingsFile = flags.Text("settings") ?? NonEmpty(Environment.GetEnvironmentVariable(SettingsVariable)),
            SampleContent = GameRunners.FindSampleContent(),
        };
    }
}
