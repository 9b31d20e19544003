using System.Collections;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.Scheduling;

namespace Kesta.Bench;

/// <summary>
/// Bytes allocated by one whole frame in steady state: 1,000 behaviours with every callback of the frame and
/// 1,000 routines on plain waits (next frame, and a cached seconds wait). The goal is 0 bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class EngineFrameAllocationBench
{
    private EngineRuntime runtime = null!;

    public sealed class Busy : ScriptBehaviour
    {
        public int Count;

        protected override void OnFrame() => Count++;
        protected override void OnAfterFrame() => Count++;
        protected override void OnFixedStep() => Count++;
        protected override void OnGui() => Count++;
    }

    private static readonly WaitSeconds shortWait = new(0.01f);

    private static IEnumerator Loop(bool timed)
    {
        while (true)
            yield return timed ? shortWait : null;
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(1.0 / 60)));
        for (int i = 0; i < 1000; i++)
        {
            var b = new SceneObject("b" + i).AddComponent<Busy>();
            b.StartRoutine(Loop(i % 2 == 0));
        }
        runtime.Step();
        runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(Description = "whole frame: 1,000 behaviours + 1,000 routines")]
    public bool SteadyFrame() => runtime.Step();
}
