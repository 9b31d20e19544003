/*
 * Lets a test wait for web requests that complete through a MainThreadDispatcher: Run sends one on
 * the dispatcher, and Until drains it on the calling thread until the condition holds.
 */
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

    public static WebRequest Run(WebRequest request, MainThreadDispatcher dispatcher, double maxSeconds = 20)
    {
        var op = request.Send(dispatcher);
        Until(dispatcher, () => op.IsDone, maxSeconds);
        return request;
    }
}
