using Kesta.Host.Device;
using System.Collections;
using Kesta.Engine.Net;
using Kesta.Engine.Scheduling;
using Kesta.Engine.Logging;

public sealed partial class NetLogic
{
    private const int MaxAttempts = 3;

    /// <summary>How much of an answer a log line quotes; the rest is counted, not written.</summary>
    internal const int LoggedAnswerLength = 300;
    private static readonly WaitSeconds RetryPause = new(0.1f);

    private static readonly TimeSpan DefaultAttemptTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Bound on one attempt.</summary>
    internal TimeSpan AttemptTimeout { get; private init; } = DefaultAttemptTimeout;

    private IEnumerator Request(string name, Dictionary<string, string>? data, ACTION_STRING? success, ACTION_STRING? fail, Dictionary<string, string>? head)
    {
        int tryAgainAfterFailedTimes = 0;
        bool needTryAgain;
        do
        {
            needTryAgain = false;
            using (var request = BuildRequest(name, data, head))
            {
                if (request is not null)
                    yield return request.Send();

                if (request is { Result: WebRequestResult.Success })
                {
                    string text = request.Text;
                    XDebug.Log("Net : receive success" + SecretMask.Apply(name, accessKey) + Quoted(text));
                    success?.Invoke(text);
                }
                else
                {
                    long status = request?.ResponseCode ?? 0;
                    if (status == 0 || status is >= 500 and <= 599)
                    {
                        tryAgainAfterFailedTimes++;
                        needTryAgain = tryAgainAfterFailedTimes < MaxAttempts;
                    }
                    if (!needTryAgain)
                    {
                        string text = request?.Text ?? "";
                        var kind = request?.Result ?? WebRequestResult.ConnectionError;
                        XDebug.Log("Net : receive fail" + SecretMask.Apply(name, accessKey) + Quoted(text) + kind);
                        // An answer refused for its size has no text of its own to show; say why it was refused.
                        if (kind == WebRequestResult.DataProcessingError && request is not null)
                            XDebug.LogError(SecretMask.Apply("Net : " + name + ": " + request.Error, accessKey));
                        fail?.Invoke(text);
                    }
                }
            }
            if (needTryAgain)
                yield return RetryPause;
        }
        while (needTryAgain);
    }

    // Masked whole before it is cut, so a key that straddles the cut cannot show half of itself.
    private string Quoted(string text) => OneLine.Clip(SecretMask.Apply(text, accessKey), LoggedAnswerLength);

    /// <summary>Null when no backend address is configured: the attempt counts as having reached no server.</summary>
    private WebRequest? BuildRequest(string name, Dictionary<string, string>? data, Dictionary<string, string>? head)
    {
        if (!ip.StartsWith("https://", StringComparison.Ordinal))
        {
            XDebug.LogError("Net : no backend address is configured for this environment");
            return null;
        }
        var request = WebRequest.Post(ip + name, data is { Count: > 0 } ? data : null);
        request.Timeout = AttemptTimeout;
        request.TlsPolicy = settings.TlsPolicy;
        request.DownloadHandler = new DownloadHandlerBuffer { MaxBytes = settings.MaxAnswerBytes };
        foreach (var (key, value) in commonHead)
            SetHeader(request, key, value);
        if (head is not null)
            foreach (var (key, value) in head)
                SetHeader(request, key, value);
        return request;
    }

    // A fact whose name or value cannot travel as a header is left out rather than failing every call.
    private static void SetHeader(WebRequest request, string name, string value)
    {
        try
        {
            request.SetRequestHeader(name, value ?? "");
        }
        catch (ArgumentException)
        {
            XDebug.LogWarning("Net : header left out, not a valid HTTP header: " + SecretMask.Apply(name));
        }
    }
}
