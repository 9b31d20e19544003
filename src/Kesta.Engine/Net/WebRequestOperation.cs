using Kesta.Engine.Scheduling;

namespace Kesta.Engine.Net;

/// <summary>
/// What <see cref="WebRequest.Send()"/> gives back: a routine yields it to wait for the request. It becomes done
/// on the main thread, in the dispatcher's drain, with the request's results already in place.
/// </summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    private Action<WebRequestOperation>? completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>Download progress 0..1 while the body arrives (0 when its length is unknown); 1 once done.</summary>
    public float Progress => IsDone ? 1f : Request.DownloadProgress;

    /// <summary>Runs once on the main thread when the request completes; a handler added afterwards runs at once.</summary>
    public event Action<WebRequestOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        var handlers = completed;
        completed = null;
        // Whoever completes the operation (a posted completion, the end of a scene load) is not the one to hear of a
        // listener's failure.
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Logging.Log.CallbackError("web request callback", e);
        }
    }
}
