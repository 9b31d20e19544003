using Kesta.Content;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Host.Host;

/// <summary>
/// Boots straight into the scripts from a local content folder, with no backend and no catalog update: the way
/// game teams run their content during development and the way automated runs drive the host.
/// </summary>
public static class DevBoot
{
    /// <summary>
    /// Every log message goes to standard output, one per line, unchanged. Returns 0 unless the host itself fails
    /// (bad options, content that does not load); errors in the scripts are logged and the run goes on.
    /// </summary>
    public static int Run(DevBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Other sinks (a log file the caller asked for) stay; only the console changes to one stream.
        Log.SetSinks([new ConsoleLogSink { AllToStandardOutput = true }, .. Log.Sinks.Where(s => s is not ConsoleLogSink)]);
        try
        {
            return RunCore(options);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Log.Error("kesta: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // Anything else is a fault of the host itself: give its whole text.
            Log.Error("kesta: " + e);
            return 1;
        }
    }

    private static int RunCore(DevBootOptions options)
    {
        IEngineBackend backend;
        if (options.Headless)
            backend = new HeadlessBackend(options.FixedDeltaTime is double dt ? new FixedStepClock(dt) : new RealClock());
        else
            backend = options.WindowBackend?.Invoke() ?? throw new InvalidOperationException("no window backend is available; run with --headless");

        using var runtime = new EngineRuntime(new RuntimeOptions { Device = options.Device, DataFolder = options.DataFolder }, backend);
        string work = Path.Combine(runtime.Application.DataFolder, "dev-content");
        using var content = DevContent.Open(runtime, options.ContentFolder, work);
        options.Started?.Invoke(runtime);

        var looper = LuaLooper.Instance;
        looper.InitLua();

        // Loading frames do not count: a short run must still see the scripts start.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!looper.StartupAttempted && !runtime.HasQuit && clock.Elapsed < options.ScriptLoadTimeout)
        {
            if (!runtime.Step())
                break;
        }

        if (options.Frames is int frames)
        {
            if (frames > 1)
                runtime.Run(frames - 1);
            // The last frame ends with the quit callbacks, so the scripts' GameRelease runs as on a real exit.
            if (!runtime.HasQuit && frames > 0)
            {
                runtime.Application.Quit();
                runtime.Step();
            }
        }
        else
        {
            runtime.Run();
        }
        return 0;
    }
}
