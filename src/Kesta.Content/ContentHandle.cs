using Kesta.Engine.Scheduling;

namespace Kesta.Content;

/// <summary>
/// One content operation. A routine waits on it by yielding it; <see cref="Completed"/> handlers run on the
/// main thread. Whatever the operation loaded stays loaded until <see cref="Release"/>.
/// </summary>
public class ContentHandle : IAsyncOperation
{
    private Action<ContentHandle>? completed;
    private Task? work;
    private Action? finish;
    private Action? onRelease;

    internal ContentHandle(string description) => Description = description;

    public string Description { get; }

    public bool IsDone { get; private set; }

    public virtual float Progress => IsDone ? 1f : 0f;

    public HandleStatus Status { get; private set; }

    /// <summary>Why the operation failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Runs once on completion, on the main thread; a handler added afterwards runs at once.</summary>
    public event Action<ContentHandle> Completed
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

    /// <summary>
    /// Blocks the calling (main) thread until the operation is over, downloads included, and completes it
    /// at once instead of on the next frame; after <see cref="WaitLimit"/> it gives up and the handle fails.
    /// </summary>
    public void WaitForCompletion() => WaitForCompletion(WaitLimit);

    /// <summary>
    /// Blocks for at most <paramref name="timeout"/>. False when the operation was still running: the handle then
    /// fails (nothing it would have loaded is kept), and the work itself goes on in the background, so a later
    /// request for the same content can still find it done.
    /// </summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        if (IsDone)
            return true;
        bool finished = true;
        try
        {
            finished = work?.Wait(timeout) ?? true;
        }
        catch (AggregateException)
        {
            // The failure is carried into the handle by the finisher.
        }
        if (!finished)
        {
            GiveUp($"gave up a blocking wait after {timeout.TotalSeconds:0.###} s");
            return false;
        }
        RunFinish();
        return true;
    }

    /// <summary>
    /// The longest <see cref="WaitForCompletion()"/> blocks. Every transfer also ends on its own after the
    /// download policy's idle time; this bounds what no idle timer sees (a host that trickles bytes for ever).
    /// </summary>
    public TimeSpan WaitLimit { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>Gives back what the operation loaded. Releasing twice is harmless.</summary>
    public void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        if (IsDone)
        {
            var release = onRelease;
            onRelease = null;
            release?.Invoke();
        }
    }

    public override string ToString() => $"{Description}: {(IsDone ? Status.ToString() : "running")}{(Error is null ? "" : " (" + Error + ")")}";

    internal void Start(Task backgroundWork, Action finishOnMainThread)
    {
        work = backgroundWork;
        finish = finishOnMainThread;
    }

    internal void SetRelease(Action release) => onRelease = release;

    /// <summary>The main-thread part, run once whether by the dispatcher or by a blocking wait.</summary>
    internal void RunFinish()
    {
        if (IsDone)
            return;
        var action = finish;
        finish = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
        if (Status == HandleStatus.None)
            Status = HandleStatus.Succeeded;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (!IsValid)
        {
            // Released while it ran: give back at once what it just took.
            var release = onRelease;
            onRelease = null;
            release?.Invoke();
        }
        InvokeCompleted(handlers);
    }

    private void GiveUp(string error)
    {
        // The finisher would read the unfinished work's result: it never runs for this handle now.
        finish = null;
        Fail(error);
        IsDone = true;
        Kesta.Engine.Logging.Log.Error($"Content: {Description} failed: {error}");
        var handlers = completed;
        completed = null;
        InvokeCompleted(handlers);
    }

    internal void Fail(string error)
    {
        Status = HandleStatus.Failed;
        Error ??= error;
    }

    private protected virtual void InvokeCompleted(Action<ContentHandle>? handlers)
    {
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Kesta.Engine.Logging.Log.CallbackError("content handle callback", e);
        }
    }
}
