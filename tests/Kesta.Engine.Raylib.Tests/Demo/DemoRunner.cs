using Kesta.Engine.Platform;

using Kesta.Engine.Raylib.Window;

namespace Kesta.Engine.Raylib.Tests.Demo;

/// <summary>The demo scene in a real window, for the screenshot tests.</summary>
public static class DemoRunner
{
    /// <summary>
    /// Opens the window on the demo scene and runs it for <paramref name="frames"/> frames (0: until the window
    /// closes). With <paramref name="screenshotPath"/>, frame <paramref name="frames"/> is written there as a PNG at
    /// the profile's full screen size, then the run ends. Returns the process exit code.
    /// </summary>
    public static int Run(int frames, string? screenshotPath, DeviceProfile? profile = null, string? dataDir = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "The frame count cannot be negative.");
        if (screenshotPath is not null && frames == 0)
            throw new ArgumentException("A screenshot needs a frame count (--frames N).", nameof(screenshotPath));
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            ScreenshotFrame = screenshotPath is null ? 0 : frames,
            ScreenshotPath = screenshotPath,
            // Screenshots come from a repeatable clock so frame N always shows the same moment.
            FixedStep = screenshotPath is null ? 0 : 1.0 / 60,
        });
        using var runtime = new EngineRuntime(new RuntimeOptions { Device = profile, DataFolder = dataDir }, backend);
        DemoScene.Load(runtime);
        try
        {
            runtime.Run(frames);
        }
        catch (InvalidOperationException e) when (!backend.Started)
        {
            Console.Error.WriteLine("kesta: " + e.Message);
            return 1;
        }
        if (screenshotPath is not null && backend.WrittenScreenshot is null)
        {
            Console.Error.WriteLine($"kesta: no screenshot was written to {screenshotPath}");
            return 1;
        }
        return 0;
    }
}
