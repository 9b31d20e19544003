using System.Text.Json.Nodes;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;

namespace Kesta.Shell;

/// <summary>
/// The desktop stand-in for the app's Android activity: answers the host's native calls from a device profile's
/// facts, simulates the advertising SDK, and pushes event messages to the host's device container on the main thread.
/// It is made before the game runs, as a phone's activity is, and reaches the engine that runs at the time.
/// </summary>
public sealed class DesktopActivity
{
    /// <summary>Scene object and method that receive the shell's event messages.</summary>
    public const string EventTarget = "DeviceContainer";
    public const string EventMethod = "DuveCall";

    private readonly string factsJson;

    /// <param name="facts">the device facts, in the order "listDeviceInfo" lists them</param>
    public DesktopActivity(JsonObject facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        factsJson = facts.ToJsonString();
    }

    /// <summary>
    /// The activity for a device profile's facts, made current for the host to find. <paramref name="dataFolder"/> is
    /// the game's per-user data folder, where the desktop's stand-in access key is kept.
    /// </summary>
    public static DesktopActivity Start(DeviceProfile profile, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var activity = new DesktopActivity(DeviceFacts.Complete(profile.DeviceFacts, dataFolder));
        DesktopPlayer.currentActivity = activity;
        return activity;
    }

    // Event messages go through the running engine's message delivery, so they arrive on its main thread.
    private static EngineRuntime? Runtime => EngineRuntime.Current;

    /// <summary>
    /// How long the simulated rewarded advert plays before its event message, in seconds of unscaled game time: on a
    /// fixed clock the reward arrives on the same frame of every run.
    /// </summary>
    public float RewardVideoSeconds { get; set; } = 3f;

    /// <summary>The stand-in advert on screen, or null when none plays.</summary>
    public RewardVideoPanel? RewardVideo { get; private set; }

    /// <summary>The function names called most recently (up to <see cref="TraceLength"/>), oldest first: the shell's trace for tests and overlays.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (calls)
                return calls.ToArray();
        }
    }

    public const int TraceLength = 256;

    private readonly List<string> calls = [];

#pragma warning disable IDE1006 // The host calls these by their Java names.
    public string callNative(string function, string @params) => Dispatch(function, @params, async: false);

    public void callNativeAsync(string function, string @params) => Dispatch(function, @params, async: true);
#pragma warning restore IDE1006

    /// <summary>Pushes an event message to the scripts, as the Android shell does; safe from any thread.</summary>
    public void PushEvent(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Runtime is not { } runtime)
        {
            // A phone's shell has no game to deliver to before it starts or after it ended either.
            Log.Warning("Shell: no game is running; event dropped: " + text);
            return;
        }
        runtime.PostMessage(EventTarget, EventMethod, text);
    }

    private string Dispatch(string function, string @params, bool async)
    {
        ArgumentNullException.ThrowIfNull(function);
        @params ??= "";
        lock (calls)
        {
            // A game that calls the shell every frame must not grow the trace without end.
            if (calls.Count == TraceLength)
                calls.RemoveAt(0);
            calls.Add(function);
        }
        switch (function)
        {
            case "listDeviceInfo":
                return factsJson;
            case "hideLoading":
                Log.Info("Shell: loading screen hidden");
                return "";
            case "initializeAdSDK":
                Log.Info("Shell: advertising SDK initialised");
                return "";
            case "showRewardVideo":
                StartRewardVideo(@params);
                return "";
            default:
                Log.Warning($"Shell: unknown function {function} ({(async ? "callNativeAsync" : "callNative")})");
                return "";
        }
    }

    private void StartRewardVideo(string @params)
    {
        // The panel is scene content, made on the main thread; a call from elsewhere is taken there first.
        if (Runtime is not { } runtime)
            return;
        if (!runtime.Dispatcher.IsMainThread)
        {
            runtime.Dispatcher.Post(() => StartRewardVideo(@params));
            return;
        }
        if (RewardVideo is not null)
        {
            // One advert at a time, as on a phone: a second request while one plays is refused.
            Log.Warning("Shell: a rewarded video is already playing; " + @params + " refused");
            PushEvent(new JsonObject { ["event"] = "showRewardVideo", ["status"] = "failed", ["params"] = @params }.ToJsonString());
            return;
        }
        Log.Info("Shell: rewarded video started " + @params);
        RewardVideo = RewardVideoPanel.Open(RewardVideoSeconds, @params, () =>
        {
            RewardVideo = null;
            Log.Info("Shell: rewarded video finished " + @params);
            PushEvent(new JsonObject
        {
            ["event"] = "showRewardVideo",
            ["status"] = "rewarded",
            ["params"] = @params,
        }.ToJsonString());
        });
    }
}
