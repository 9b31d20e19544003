using System.Diagnostics;

namespace Kesta.Engine.Platform;

/// <summary>
/// The real time the game has spent held by a debugger, readable from any thread: time-outs that belong to the game
/// (a backend request's) leave it out, so that a paused frame does not make them fire.
/// </summary>
public static class HoldClock
{
    private static readonly object Gate = new();
    private static long heldTicks;
    private static long heldSince;

    internal static void Begin()
    {
        lock (Gate)
            heldSince = Stopwatch.GetTimestamp();
    }

    internal static void End()
    {
        lock (Gate)
        {
            if (heldSince != 0)
                heldTicks += Stopwatch.GetTimestamp() - heldSince;
            heldSince = 0;
        }
    }

    /// <summary>Total time held so far, the current hold included.</summary>
    public static TimeSpan Held
    {
        get
        {
            lock (Gate)
            {
                long ticks = heldTicks + (heldSince != 0 ? Stopwatch.GetTimestamp() - heldSince : 0);
                return TimeSpan.FromSeconds(ticks / (double)Stopwatch.Frequency);
            }
        }
    }

    /// <summary>A token cancelled once <paramref name="timeout"/> of time not held has passed.</summary>
    public static CancellationTokenSource Deadline(TimeSpan timeout)
    {
        var source = new CancellationTokenSource();
        var started = Stopwatch.GetTimestamp();
        var heldAtStart = Held;
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            var active = Stopwatch.GetElapsedTime(started) - (Held - heldAtStart);
            if (active >= timeout)
            {
                try
                {
                    source.Cancel();
                }
                catch (ObjectDisposedException)
                {
                }
                timer!.Dispose();
                return;
            }
            try
            {
                timer!.Change(timeout - active + TimeSpan.FromMilliseconds(1), Timeout.InfiniteTimeSpan);
            }
            catch (ObjectDisposedException)
            {
            }
        });
        source.Token.Register(() => timer.Dispose());
        timer.Change(timeout, Timeout.InfiniteTimeSpan);
        return source;
    }
}
