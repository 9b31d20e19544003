using Kesta.Host.Net;
using System.Collections;

/// <summary>
/// The client of the game's backend: POSTs to the environment's backend with the device facts as headers,
/// retries on no answer or a server error, and hands the answer's text to a success or a failure callback.
/// It attaches no signature and reads no answer.
/// </summary>
public sealed partial class NetLogic
{
    public const string ServicePath = "/brom-qetra";

    private static NetLogic? instance;

    private readonly string ip;
    private Dictionary<string, string> commonHead;
    private readonly BackendSettings settings;

    // Answers are logged as they came; a backend that echoes the caller's headers must not put the key in the log.
    private readonly string accessKey;

    private NetLogic(IDeviceService device, BackendSettings settings)
    {
        this.settings = settings;
        accessKey = device.GetAccessKey();
        ip = BackendAddress(device.GetENV(), settings) + ServicePath;
        commonHead = device.GetDeviceInfos();
    }

    /// <summary>The one client, made on first use from the device facts read at start-up.</summary>
    public static NetLogic Instance => instance ??= new NetLogic(DeviceContainer.Instance.DeviceService, BackendSettings.Current);

    /// <summary>The base address: the backend address and the service path.</summary>
    public string BaseAddress => ip;

    /// <summary>Replaces the common headers of every later attempt; null counts as none.</summary>
#pragma warning disable CA1044 // Write-only: the scripts set it and never read it back.
    public Dictionary<string, string>? Head
#pragma warning restore CA1044
    {
        set => commonHead = value ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>The request routine; nothing is sent until it is first advanced.</summary>
    public IEnumerator SendWebRequest(string name, Dictionary<string, string>? data, ACTION_STRING? success, ACTION_STRING? fail, Dictionary<string, string>? head) =>
        Request(name ?? "", data, success, fail, head);

    public IEnumerator CoroutineCallCloudFunction(string name, Dictionary<string, string>? data, ACTION_STRING? success, ACTION_STRING? fail, Dictionary<string, string>? head) =>
        SendWebRequest(name, data, success, fail, head);

    /// <summary>Starts the request routine at once on the coroutine manager.</summary>
    public void CallCloudFunction(string name, Dictionary<string, string>? data, ACTION_STRING? success, ACTION_STRING? fail, Dictionary<string, string>? head) =>
        CoroutineManager.Instance.StartCoroutine(SendWebRequest(name, data, success, fail, head));

    // Both act on a queue of requests that nothing in the host fills; the scripts can still call them.
    public void SendWebRequest()
    {
    }

    public void Retry()
    {
    }

    /// <summary>"test", "debug" and every other environment use the test backend; "adLog" and "production" the production one.</summary>
    internal static string BackendAddress(string env, BackendSettings settings) =>
        env is "adLog" or "production" ? settings.ProductionBackendAddress : settings.TestBackendAddress;

    internal static void ResetForRun() => instance = null;

    /// <summary>A client of its own, beside the one of the run: for a caller that brings its own device facts and settings.</summary>
    internal static NetLogic Create(IDeviceService device, BackendSettings settings, TimeSpan? attemptTimeout = null) =>
        new(device, settings) { AttemptTimeout = attemptTimeout ?? DefaultAttemptTimeout };
}
