namespace Kesta.Engine.Scheduling;

/// <summary>
/// A basic completable operation. Completion is set on the main thread (background work posts it through
/// the dispatcher), so <see cref="Completed"/> handlers run on the main thread too.
/// </summary>
public class AsyncOperation : IAsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    /// <summary>Runs once when the operation completes; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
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

    public void SetProgress(float progress)
    {
        if (!IsDone)
            Progress = Math.Clamp(progress, 0f, 1f);
    }

    public void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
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
            Logging.Log.CallbackError("operation callback", e);
        }
    }
}
