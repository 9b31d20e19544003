using System.Text.Json;
using System.Text.Json.Nodes;
using AddressableEx;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.Logging;

/// <summary>
/// The start scene's boot: on its first frame it prepares everything the scripts need (device facts, the backend's
/// three start-up answers, current content) while moving the loading bar, then hands over to the script host.
/// It decides nothing about the game itself.
/// </summary>
public class GameLauncher : ScriptBehaviour
{
    public const string BgmAddress = "Assets/ArtResources/Audio/BGM.mp3";

    /// <summary>How long the early, time-driven part of the bar takes to reach <see cref="RequestsDoneProgress"/>.</summary>
    private const float EarlyProgressSeconds = 0.3f;
    private const float RequestsDoneProgress = 0.2f;
    private const float HandOverProgress = 0.85f;

    public SceneObject? UISystem;
    public Camera? MainCamera;
    public UILoadingPanel? LoadingPanel;
    [NotPersistent] public float enterTime;
    [NotPersistent] public bool needUpdateProgress;

    protected override void OnFirstFrame() => GameInitialize();

    protected override void OnFrame()
    {
        if (!needUpdateProgress)
            return;
        enterTime += GameTime.DeltaTime;
        float progress = enterTime / EarlyProgressSeconds * RequestsDoneProgress;
        // NaN compares false both ways, so it lands on the cap too.
        if (!(progress < RequestsDoneProgress))
            progress = RequestsDoneProgress;
        Report(progress);
    }

    private long launcherStarted, requestsStarted, catalogStarted;

    // Each request's span ends when its answer is handled; the three overlap, so each has a track of its own.
    private ACTION_STRING Timed(string path, ACTION_STRING handler)
    {
        if (Kesta.Engine.Diagnostics.FrameProfiler.Current is null)
            return handler;
        long started = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        return text =>
        {
            Kesta.Engine.Diagnostics.FrameProfiler.Span("request " + path, "boot: request " + path, started);
            handler(text);
        };
    }

    private void GameInitialize()
    {
        launcherStarted = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        EngineRuntime.RequireCurrent().Application.TargetFrameRate = 60;
        if (UISystem is not null)
            EngineObject.KeepAcrossLoads(UISystem);
        if (MainCamera is not null)
            EngineObject.KeepAcrossLoads(MainCamera);

        var container = DeviceContainer.Instance;
        var device = container.DeviceService;
        device.Init();
        device.CallNativeAsync("hideLoading", "");
        needUpdateProgress = true;
        device.ListDeviceInfo();
        device.CallNativeAsync("initializeAdSDK", "");
        if (HasPanel)
            LoadingPanel!.Init(device.IsShenHe(), container.IsIOS, device.GetDeviceInfo("channel", ""));

        Kesta.Engine.Diagnostics.FrameProfiler.Span("launcher start", AddressableCatalogLoader.BootTrack, launcherStarted);
        requestsStarted = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        var batch = new ParallelTask();
        if (!(device.IsShenHe() && container.IsIOS))
        {
            var net = NetLogic.Instance;
            batch.AddTask(new SingleTask(net.SendWebRequest("/source/aa/catalog", null, Timed("/source/aa/catalog", OnCatalogAnswer), null, null)));
            batch.AddTask(new SingleTask(net.SendWebRequest("/game/message", null, Timed("/game/message", OnUserDataAnswer), null, null)));
            batch.AddTask(new SingleTask(net.SendWebRequest("/game/config", null, Timed("/game/config", OnConfigAnswer), null, null)));
        }
        batch.DoTask(OnRequestsDone);
    }

    private bool HasPanel => LoadingPanel is not null && EngineObject.IsAlive(LoadingPanel);

    private void Report(float progress)
    {
        if (HasPanel)
            LoadingPanel!.UpdateProgress(progress);
    }

    private void OnRequestsDone()
    {
        needUpdateProgress = false;
        Kesta.Engine.Diagnostics.FrameProfiler.Span("requests", AddressableCatalogLoader.BootTrack, requestsStarted);
        catalogStarted = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        Report(RequestsDoneProgress);
        CoroutineManager.Instance.StartCoroutine(AddressableCatalogLoader.Instance.UpdateCatalog(OnCatalogDone, HasPanel ? LoadingPanel : null));
    }

    private void OnCatalogDone()
    {
        Kesta.Engine.Diagnostics.FrameProfiler.Span("catalog check and update", AddressableCatalogLoader.BootTrack, catalogStarted);
        Report(HandOverProgress);
        AudioPlay.Instance.PlayBGM(BgmAddress);
        LuaLooper.Instance.InitLua();
    }

    /// <summary>"/source/aa/catalog": the content address and hot version, overridden by the hot-fix entry of this app version.</summary>
    internal void OnCatalogAnswer(string text)
    {
        var result = Member(Parse(text), "result");
        AddressableURL.url = MemberText(result, "url");
        AddressableURL.hotVersion = MemberText(result, "version");
        _ = AddressableURL.URL;

        if (Member(result, "app_hotfix", required: false) is not JsonArray hotfix)
            return;
        string appVersion = DeviceContainer.Instance.GetAppVersion();
        foreach (var entry in hotfix)
        {
            if (entry is null)
                continue;
            if (string.Equals(MemberText(entry, "app_version"), appVersion, StringComparison.Ordinal))
            {
                AddressableURL.url = MemberText(entry, "url");
                AddressableURL.hotVersion = MemberText(entry, "version");
                return;
            }
        }
    }

    /// <summary>"/game/config": the configuration text, required.</summary>
    internal void OnConfigAnswer(string text) =>
        GameDataCache.Instance.ConfigData = TextOf(Member(Parse(text), "result"));

    /// <summary>"/game/message": the user's stored data, when the answer carries any.</summary>
    internal void OnUserDataAnswer(string text)
    {
        var answer = Parse(text);
        if (answer is JsonObject o && o.ContainsKey("result"))
            GameDataCache.Instance.UserLocalData = TextOf(o["result"]);
    }

    private static JsonNode? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the answer is not JSON: " + OneLine.Of(e.Message), e);
        }
    }

    private static JsonNode? Member(JsonNode? node, string name, bool required = true)
    {
        if (node is JsonObject o && o.TryGetPropertyValue(name, out var value))
            return value;
        if (required)
            throw new KeyNotFoundException("the answer has no member \"" + name + "\"");
        return null;
    }

    private static string MemberText(JsonNode? node, string name) => TextOf(Member(node, name));

    /// <summary>A string's content, a number's printed form; anything else as its JSON text.</summary>
    private static string TextOf(JsonNode? node) => node switch
    {
        null => throw new InvalidDataException("a member the launcher reads is null"),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
