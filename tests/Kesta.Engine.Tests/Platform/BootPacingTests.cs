/*
 * Measures real frames of a headless runtime to check when the wait between frames is cut short.
 * The constructor sets 4 frames a second, so a full wait lasts about 250 ms, and steps once so
 * that start-up cost stays out of the timings. Tests then time a step with TimeStep while After
 * posts work from a second thread, and compare the result with limits of 150 or 200 ms. The last
 * test drives a dispatcher alone, with no runtime.
 */
using System.Diagnostics;
using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.Engine.Tests.Platform;

/// <summary>The wait between frames while a boot waits on background work: woken by posted work, skipped after it ran.</summary>
public sealed class BootPacingTests : IDisposable
{
    // A long frame, so that "woken early" and "waited the frame out" cannot be mistaken for each other.
    private const int FramesPerSecond = 4;
    private readonly EngineRuntime runtime;

    public BootPacingTests()
    {
        runtime = new EngineRuntime(new RuntimeOptions { DataFolder = Path.GetTempPath() }, new HeadlessBackend(new RealClock()));
        runtime.Application.TargetFrameRate = FramesPerSecond;
        runtime.Step();
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The returned thread must be joined before a test relies on the action having run.
    /// </summary>
    private static Thread After(int milliseconds, Action action)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(milliseconds);
            action();
        });
        thread.Start();
        return thread;
    }

    private TimeSpan TimeStep()
    {
        var clock = Stopwatch.StartNew();
        runtime.Step();
        return clock.Elapsed;
    }

    [Fact]
    public void WorkPostedDuringTheWaitEndsItAndTheFrameAfterRunsAtOnce()
    {
        runtime.WakeOnBackgroundWork = true;
        int ran = 0;
        var poster = After(20, () => runtime.Dispatcher.Post(() => ran++));
        var woken = TimeStep();
        // Without the join, a frame that returned early could leave the post to land during a
        // later step, and the count below would be unreliable.
        poster.Join();
        // This frame drained the posted work; the next one does not wait.
        var following = TimeStep();
        Assert.Equal(1, ran);
        Assert.True(woken < TimeSpan.FromMilliseconds(200), "woken after " + woken.TotalMilliseconds + " ms");
        Assert.True(following < TimeSpan.FromMilliseconds(150), "the frame after the work waited " + following.TotalMilliseconds + " ms");
    }

    [Fact]
    public void WithoutTheSettingOrWithoutWorkTheFrameRateHolds()
    {
        runtime.WakeOnBackgroundWork = true;
        TimeStep();
        Assert.True(TimeStep() > TimeSpan.FromMilliseconds(200), "an idle boot frame is paced");
        runtime.WakeOnBackgroundWork = false;
        var poster = After(20, () => runtime.Dispatcher.Post(() => { }));
        TimeStep();
        poster.Join();
        Assert.True(TimeStep() > TimeSpan.FromMilliseconds(200), "posted work does not speed up a game's frames");
    }

    [Fact]
    public void WaitForWorkReportsWhetherWorkIsWaiting()
    {
        var dispatcher = new MainThreadDispatcher();
        Assert.False(dispatcher.WaitForWork(TimeSpan.FromMilliseconds(10)));
        dispatcher.Post(() => { });
        // The 10 s is only an upper limit for a slow machine; the test asserts the result, not the
        // time taken.
        Assert.True(dispatcher.WaitForWork(TimeSpan.FromSeconds(10)));
        // Empties the queue, so that the next wait can only be satisfied by the delayed post.
        dispatcher.Drain();
        var poster = After(20, () => dispatcher.Post(() => { }));
        Assert.True(dispatcher.WaitForWork(TimeSpan.FromSeconds(10)));
        poster.Join();
    }
}
