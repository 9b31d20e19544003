using System.Diagnostics;

namespace Kesta.Engine.Platform;

/// <summary>
/// No window: the same frame loop with no drawing. With a <see cref="FixedStepClock"/> frames follow each other at
/// once; with a <see cref="RealClock"/> frames are paced to the target frame rate (60 when unset).
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    private readonly Stopwatch pace = new();

    public HeadlessBackend(IFrameClock? clock = null) => Clock = clock ?? new FixedStepClock();

    /// <summary>A headless backend whose frames are exactly <paramref name="step"/> seconds apart.</summary>
    public static HeadlessBackend WithFixedStep(double step) => new(new FixedStepClock(step));

    public bool IsHeadless => true;

    public IFrameClock Clock { get; }

    public void Start(EngineRuntime runtime) => pace.Restart();

    public void PollEvents(EngineRuntime runtime) { }

    public void Draw(EngineRuntime runtime) => runtime.RunGuiPass();

    public void WaitForNextFrame(EngineRuntime runtime)
    {
        if (Clock is not RealClock)
            return;
        int fps = runtime.Application.TargetFrameRate;
        double frame = 1.0 / (fps > 0 ? fps : 60);
        double left = frame - pace.Elapsed.TotalSeconds;
        if (left > 0.001)
            runtime.WaitBetweenFrames(TimeSpan.FromSeconds(left));
        pace.Restart();
    }

    public void Dispose() { }
}
