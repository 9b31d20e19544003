using Kesta.Engine.Raylib;
using Kesta.Engine.Raylib.Window;
using Kesta.Shell;

namespace Kesta.App.Commands;

/// <summary>The two ways `kesta run` starts a game: the start scene in the window, or a content folder's scripts.</summary>
public static class GameRunners
{
    public static int RunWindow(RunSettings settings)
    {
        var device = DeviceProfiles.Resolve(settings.DeviceProfile);
        return DemoRunner.Run(settings.Frames ?? 0, settings.ScreenshotPath, device, settings.DataFolder);
    }

    public static int RunContent(RunSettings settings)
    {
        var device = DeviceProfiles.Resolve(settings.DeviceProfile);
        // The host finds the shell by its Java class name, as it would on a phone.
        JavaBridge.RegisterClass(DesktopPlayer.ClassName, typeof(DesktopPlayer));
        return DevBoot.Run(new DevBootOptions
        {
            ContentFolder = settings.ContentFolder!,
            Headless = settings.Headless,
            Frames = settings.Frames,
            FixedDeltaTime = settings.FixedDeltaTime,
            Device = device,
            DataFolder = settings.DataFolder,
            WindowBackend = settings.Headless ? null : () => new RaylibBackend(new RaylibBackendOptions
            {
                ScreenshotPath = settings.ScreenshotPath,
                ScreenshotFrame = settings.ScreenshotPath is null ? 0 : settings.Frames ?? 0,
                FixedStep = settings.ScreenshotPath is null ? 0 : 1.0 / 60,
            }),
            Started = runtime =>
            {
                var activity = DesktopActivity.Start(device, runtime);
                foreach (var text in settings.ShellEvents)
                    activity.PushEvent(text);
            },
        });
    }
}
