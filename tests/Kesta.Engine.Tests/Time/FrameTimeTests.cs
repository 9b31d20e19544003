/*
 * Checks that a long stall is clamped in game time, yet fully counted in real time, by skipping
 * the fixture's clock between two frames.
 */
using Kesta.Engine.Platform;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Time;

public sealed class FrameTimeTests : EngineFixture
{
    [Fact]
    public void A_stall_is_capped_for_game_time_but_real_time_keeps_the_truth()
    {
        Step(2);
        var time = Runtime.Time;
        double realBefore = time.RealTimeSinceStart;
        double gameBefore = time.FrameTimeSinceStart;

        Clock.Skip(5.0); // the process was stopped for five seconds
        Step();

        Assert.Equal(time.MaximumDeltaTime, time.UnscaledDeltaTime, 5);
        Assert.Equal(time.MaximumDeltaTime, time.DeltaTime, 5);
        // The five skipped seconds plus the 0.02 s of the step itself.
        Assert.Equal(5.02, time.RealTimeSinceStart - realBefore, 5);
        Assert.Equal(time.MaximumDeltaTime, time.FrameTimeSinceStart - gameBefore, 5);

        time.TimeScale = 0.5f;
        Step();
        // Half of a 0.02 s frame; the unscaled delta ignores the scale.
        Assert.Equal(0.01f, time.DeltaTime, 5);
        Assert.Equal(0.02f, time.UnscaledDeltaTime, 5);
    }
}
