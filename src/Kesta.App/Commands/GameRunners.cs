using Kesta.Host.Device;
using Kesta.Host.Host;
using Kesta.Host.Net;
using Kesta.Engine.Raylib;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.Platform;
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

    /// <summary>The window key that pushes shell events by hand while the game runs.</summary>
    public const int ShellEventKey = 5;

    /// <summary>What the key pushes when no --shell-event was given: the end of a rewarded advert.</summary>
    public const string DefaultShellEvent = "{\"event\":\"showRewardVideo\",\"status\":\"rewarded\",\"params\":\"\"}";

    /// <summary>
    /// Events from the command line wait until the scripts have bound their event hook: pushed earlier, the container
    /// would hand them to nobody.
    /// </summary>
    private static void PushWhenScriptsRun(EngineRuntime runtime, DesktopActivity activity, IReadOnlyList<string> events)
    {
        if (events.Count == 0)
            return;
        Action? hook = null;
        hook = () =>
        {
            if (LuaLooper.Instance._LuaFuncDevicesEvent is null)
                return;
            runtime.RemovePhaseHook(FramePhase.AfterPoll, hook!);
            foreach (var text in events)
                activity.PushEvent(text);
        };
        runtime.AddPhaseHook(FramePhase.AfterPoll, hook);
    }

    public static int RunContent(RunSettings settings)
    {
        var device = DeviceProfiles.Resolve(settings.DeviceProfile);
        if (settings.SettingsFile is { } file)
        {
            try
            {
                BackendSettings.Load(file).Apply();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("kesta: the settings file cannot be used: " + e.Message);
                return 1;
            }
        }
        DesktopActivity? activity = null;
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
            WindowBackend = settings.Headless ? null : () =>
            {
                var backend = new RaylibBackend(new RaylibBackendOptions
                {
                    ScreenshotPath = settings.ScreenshotPath,
                    ScreenshotFrame = settings.ScreenshotPath is null ? 0 : settings.Frames ?? 0,
                    FixedStep = settings.ScreenshotPath is null ? 0 : 1.0 / 60,
                });
                backend.FunctionKeyPressed += key =>
                {
                    if (key != ShellEventKey || activity is null)
                        return;
                    if (settings.ShellEvents.Count == 0)
                        activity.PushEvent(DefaultShellEvent);
                    foreach (var text in settings.ShellEvents)
                        activity.PushEvent(text);
                };
                return backend;
            },
            Started = runtime =>
            {
                activity = DesktopActivity.Start(device, runtime);
                // The device container is the shell's message target and the scripts' door to the device facts.
                var service = DeviceContainer.Instance.DeviceService;
                service.Init();
                service.ListDeviceInfo();
                PushWhenScriptsRun(runtime, activity, settings.ShellEvents);
            },
        });
    }
}
