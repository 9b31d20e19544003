using System.Collections.Concurrent;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Platform;

/// <summary>
/// The one way back to the main thread: background work (HTTP, file I/O, hashing, decoding) posts its
/// completion here, and the frame loop drains the queue once per frame on the main thread.
/// </summary>
public sealed class MainThreadDispatcher
{
    private static volatile MainThreadDispatcher? current;
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly ManualResetEventSlim posted = new(false);

    /// <summary>The queue of the running engine, for background work that has no other way to find it; set by the runtime.</summary>
    public static MainThreadDispatcher? Current
    {
        get => current;
        set => current = value;
    }
    private int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public int Pending => queue.Count;

    /// <summary>Declares the calling thread the main thread (the frame loop's thread).</summary>
    public void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>
    /// Waits until work is posted or <paramref name="timeout"/> passes; true when work is waiting. For a frame loop
    /// that should not sleep through a whole frame while something it waits on completes.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!queue.IsEmpty)
            return true;
        posted.Reset();
        // Posted between the check and the reset: the queue says so even though the signal was cleared.
        return !queue.IsEmpty || posted.Wait(timeout) || !queue.IsEmpty;
    }

    /// <summary>Runs what is queued now; work posted while draining waits for the next frame so a chain cannot starve the frame.</summary>
    public int Drain()
    {
        int count = queue.Count;
        int ran = 0;
        while (ran < count && queue.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.CallbackError("posted action", e);
            }
        }
        return ran;
    }
}
