/*
 * Forwards to the ApplicationModel of the current runtime, looked up on each access, so nothing is
 * cached here.
 */
namespace Kesta.Engine.Platform;

/// <summary>Static view of the current runtime's <see cref="ApplicationModel"/>.</summary>
public static class App
{
    private static ApplicationModel Model => EngineRuntime.RequireCurrent().Application;

    public static int TargetFrameRate
    {
        get => Model.TargetFrameRate;
        // The model stores zero or any negative value as -1.
        set => Model.TargetFrameRate = value;
    }

    public static string AppFolder => Model.AppFolder;
    public static string DataFolder => Model.DataFolder;
    public static string RuntimeFolder => Model.RuntimeFolder;
    public static HostPlatform Platform => Model.Platform;
    public static NetworkReachability InternetReachability => Model.InternetReachability;
    public static bool IsPaused => Model.IsPaused;
    public static bool HasFocus => Model.HasFocus;

    /// <summary>
    /// Only sets a flag; the call returns and the current frame continues.
    /// </summary>
    public static void Quit() => Model.Quit();
}
