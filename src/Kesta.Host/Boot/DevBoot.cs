using Kesta.Content;
using Kesta.Host.Net;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Host.Boot;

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
        var boot = new GameBoot(new GameBootOptions
        {
            ScriptContent = options.ContentFolder,
            Settings = BackendSettings.Current,
            Headless = options.Headless,
            Frames = options.Frames,
            FixedDeltaTime = options.FixedDeltaTime,
            Device = options.Device,
            DataFolder = options.DataFolder,
            WindowBackend = options.WindowBackend,
            BootTimeout = options.ScriptLoadTimeout,
        });
        // A hook of the caller's, not a shell: the device facts are read only where a shell is attached.
        if (options.Started is { } started)
            boot.RuntimeCreated += started;
        return boot.Run();
    }
}
