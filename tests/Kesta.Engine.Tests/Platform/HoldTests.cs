using Kesta.Engine.Platform;
using Xunit;

namespace Kesta.Engine.Tests.Platform;

/// <summary>A frame held by a debugger: the game's clock leaves the held time out, and so do the game's request time-outs.</summary>
public sealed class HoldTests : IDisposable
{
    private readonly EngineRuntime runtime;

    public HoldTests()
    {
        runtime = new EngineRuntime(new RuntimeOptions { DataFolder = Path.GetTempPath() }, new HeadlessBackend(new RealClock()));
        runtime.Application.TargetFrameRate = 1000;
        runtime.Step();
        runtime.Step();
    }

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void TheGamesClockDoesNotMoveWhileTheFrameIsHeld()
    {
        double before = runtime.Time.FrameTimeSinceStart;
        runtime.BeginHold();
        for (int i = 0; i < 10; i++)
            runtime.HoldFrame();
        Thread.Sleep(150);
        runtime.EndHold();
        runtime.Step();
        // A tenth of a second or more was held; the next frame's step is an ordinary one.
        Assert.True(runtime.Time.FrameTimeSinceStart - before < 0.06, (runtime.Time.FrameTimeSinceStart - before).ToString());
        Assert.False(runtime.IsHeld);
    }

    [Fact]
    public void ATimeOutWaitsWhileTheGameIsHeldAndFiresOnceItsActiveTimeHasPassed()
    {
        using var deadline = HoldClock.Deadline(TimeSpan.FromMilliseconds(150));
        runtime.BeginHold();
        Thread.Sleep(400);
        Assert.False(deadline.IsCancellationRequested, "a held frame must not time the request out");
        runtime.EndHold();
        Assert.True(deadline.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(5)));

        using var unheld = HoldClock.Deadline(TimeSpan.FromMilliseconds(50));
        Assert.True(unheld.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(5)));
    }
}
