using Kesta.Engine.Logging;

namespace Kesta.Engine.Platform;

/// <summary>
/// What the game knows of the application: folders, platform, frame rate, reachability, and the pause, focus and
/// quit events that the backend reports.
/// </summary>
public sealed class ApplicationModel
{
    private readonly EngineRuntime runtime;
    private int targetFrameRate = -1;

    internal ApplicationModel(EngineRuntime runtime, RuntimeOptions options)
    {
        this.runtime = runtime;
        AppFolder = Path.GetFullPath(options.AppFolder ?? AppContext.BaseDirectory);
        DataFolder = Path.GetFullPath(options.DataFolder ?? DefaultDataFolder());
        RuntimeFolder = Path.GetFullPath(options.RuntimeFolder ?? Path.Combine(AppFolder, "runtime"));
    }

    /// <summary>Frames per second the loop aims for; -1 (the default) lets the backend choose.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>The folder of the executable and what ships beside it.</summary>
    public string AppFolder { get; }

    /// <summary>The per-user folder for settings, caches and downloads.</summary>
    public string DataFolder { get; }

    /// <summary>Content packaged with the app.</summary>
    public string RuntimeFolder { get; }

    public HostPlatform Platform { get; set; } = HostPlatform.Android;

    public bool IsMobilePlatform => Platform is HostPlatform.Android or HostPlatform.IOS;

    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.LocalAreaNetwork;

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>A quit was requested; the runtime stops after the current frame.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Raised on the main thread after the behaviours' pause callbacks.</summary>
    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    public event Action? Quitting;

    /// <summary>The backend (or the shell) reports that the app was paused or resumed; repeats are ignored.</summary>
    public void ReportPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        runtime.DeliverPause(paused);
        Raise(Paused, paused);
    }

    public void ReportFocus(bool focused)
    {
        if (HasFocus == focused)
            return;
        HasFocus = focused;
        runtime.DeliverFocus(focused);
        Raise(FocusChanged, focused);
    }

    /// <summary>Asks the runtime to stop after this frame; the quit callbacks run once.</summary>
    public void Quit() => IsQuitting = true;

    internal void RaiseQuitting()
    {
        foreach (var handler in Quitting?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.CallbackError("application event", e);
            }
        }
    }

    // A failing listener is reported like a failing callback and must not keep the others from hearing the news.
    private static void Raise(Action<bool>? listeners, bool value)
    {
        foreach (var handler in listeners?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception e)
            {
                Log.CallbackError("application event", e);
            }
        }
    }

    /// <summary>The per-user data folder when none is given: the user's local application data, "Kesta".</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "kesta-user");
        return Path.Combine(root, "Kesta");
    }
}
