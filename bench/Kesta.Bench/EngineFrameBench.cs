using System.Collections;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// The frame loop's per-behaviour and per-routine cost: one whole frame with 1,000 every-frame behaviours or
/// 1,000 routines waiting for the next frame, reported per callback / per resume (OperationsPerInvoke), beside
/// the bare floor (a virtual call or MoveNext over a plain array) and a delegate list as the usual alternative.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class EngineFrameBench
{
    private const int N = 1000;

    private EngineRuntime callbacks = null!;
    private EngineRuntime routines = null!;
    private Counter[] floorObjects = null!;
    private Action[] delegates = null!;
    private IEnumerator[] floorRoutines = null!;

    public sealed class Counter : ScriptBehaviour
    {
        public int Count;

        protected override void OnFrame() => Count++;

        public void Tick() => Count++;
    }

    public sealed class RoutineHost : ScriptBehaviour;

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    [GlobalSetup]
    public void Setup()
    {
        routines = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(1.0 / 60)));
        var host = new SceneObject("routines").AddComponent<RoutineHost>();
        for (int i = 0; i < N; i++)
            host.StartRoutine(Forever());
        routines.Step();

        callbacks = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(1.0 / 60)));
        floorObjects = new Counter[N];
        for (int i = 0; i < N; i++)
            floorObjects[i] = new SceneObject("b" + i).AddComponent<Counter>();
        delegates = floorObjects.Select(c => (Action)c.Tick).ToArray();
        floorRoutines = Enumerable.Range(0, N).Select(_ => Forever()).ToArray();
        callbacks.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Current = routines;
        routines.Dispose();
        EngineRuntime.Current = callbacks;
        callbacks.Dispose();
    }

    [BenchmarkCategory("callback")]
    [Benchmark(OperationsPerInvoke = N, Description = "frame: every-frame callback (1,000 behaviours)")]
    public bool FrameCallbacks()
    {
        EngineRuntime.Current = callbacks;
        return callbacks.Step();
    }

    [BenchmarkCategory("callback")]
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "floor: virtual call over an array")]
    public void FloorVirtualCalls()
    {
        var a = floorObjects;
        for (int i = 0; i < a.Length; i++)
            a[i].Tick();
    }

    [BenchmarkCategory("callback")]
    [Benchmark(OperationsPerInvoke = N, Description = "alternative: delegate list")]
    public void DelegateList()
    {
        var a = delegates;
        for (int i = 0; i < a.Length; i++)
            a[i]();
    }

    [BenchmarkCategory("routine")]
    [Benchmark(OperationsPerInvoke = N, Description = "frame: routine resume (1,000 routines)")]
    public bool RoutineResumes()
    {
        EngineRuntime.Current = routines;
        return routines.Step();
    }

    [BenchmarkCategory("routine")]
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "floor: MoveNext over an array")]
    public bool FloorMoveNext()
    {
        var a = floorRoutines;
        bool any = false;
        for (int i = 0; i < a.Length; i++)
            any |= a[i].MoveNext();
        return any;
    }
}
