using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.App.Commands;

/// <summary>`kesta run`: the frame loop, headless for now (the window arrives with the presentation layer).</summary>
public static class RunCommand
{
    public const string Usage = "run --headless [--frames N] [--fixed-dt S] [--device PROFILE] [--data-dir DIR]";

    private static readonly string[] valueFlags = ["frames", "fixed-dt", "device", "data-dir"];
    private static readonly string[] switchFlags = ["headless"];

    /// <summary>Starts the windowed game; set by the presentation layer. Without it only --headless runs.</summary>
    public static Func<RunSettings, int>? WindowRunner { get; set; }

    public static int Execute(string[] args)
    {
        var settings = ParseSettings(args);
        if (!settings.Headless)
        {
            if (WindowRunner is null)
                throw new UsageException("this build has no window yet; add --headless");
            return WindowRunner(settings);
        }
        return RunHeadless(settings);
    }

    public static RunSettings ParseSettings(string[] args)
    {
        var flags = Flags.Parse(args, valueFlags, switchFlags);
        return new RunSettings
        {
            Headless = flags.Has("headless"),
            Frames = flags.PositiveInt("frames"),
            FixedDeltaTime = flags.PositiveSeconds("fixed-dt"),
            DeviceProfile = flags.Text("device"),
            DataFolder = flags.Text("data-dir"),
        };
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
