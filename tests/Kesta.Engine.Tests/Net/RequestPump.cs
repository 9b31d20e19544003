using System.Diagnostics;
using Kesta.Engine.Net;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Tests.Net;

/// <summary>Plays the frame loop's part for tests: drains the dispatcher until the requests are done.</summary>
internal static class RequestPump
{
    public static void Until(MainThreadDispatcher dispatcher, Func<bool> done, double maxSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Sleeps only when nothing was waiting, so queued work runs without delay and an idle
            // wait does not spin.
            if (dispatcher.Drain() == 0)
                Thread.Sleep(1);
            // Turns a request that never completes into a failed test instead of a hang.
            if (clock.Elapsed.TotalSeconds > maxSeconds)
                throw new TimeoutException($"Not done after {maxSeconds} s.");
        }
    }

    /// <summary>
    /// Waits, without draining, until something has been posted. Draining while waiting (as <see cref="Until"/> does)
    /// could run the very post the caller means to inspect before it drains by hand.
    /// </summary>
    public static void UntilPosted(MainThreadDispatcher dispatcher, double maxSeconds = 20)
    {
        if (!SpinWait.SpinUntil(() => dispatcher.Pending > 0, TimeSpan.FromSeconds(maxSeconds)))
            throw new TimeoutException($"Nothing posted after {maxSeconds} s.");
    }

    public static WebRequest Run(WebRequest request, MainThreadDispatcher dispatcher, double maxSeconds = 20)
    {
        var op = request.Send(dispatcher);
        Until(dispatcher, () => op.IsDone, maxSeconds);
        return request;
    }
}
