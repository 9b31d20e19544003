using System.Collections;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// The frame loop's per-behaviour and per-routine cost: one whole frame with 1,000 every-frame behaviours or
/// 1,000 routines waiting for the next frame, reported per callback / per resume (OperationsPerInvoke), beside
/// the bare floor (a virtual call or MoveNext over a plain array) and a delegate list as the usual alternative.
/// The callback floor is a real virtual call: behaviours of four classes in one array, as a scene holds them, so
/// no call site sees one type and the JIT can neither devirtualise nor inline it; the inlined call the floor
/// used to be (a sealed method, one type) is kept as a row for scale, but no frame loop can reach it.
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
    private FloorBehaviour[] virtualFloor = null!;
    private Action[] delegates = null!;
    private IEnumerator[] floorRoutines = null!;

    public sealed class Counter : ScriptBehaviour
    {
        public int Count;

        protected override void OnFrame() => Count++;

        public void Tick() => Count++;
    }

    public sealed class RoutineHost : ScriptBehaviour;

    /// <summary>The shape of an engine callback: a virtual method overridden by several behaviour classes.</summary>
    public abstract class FloorBehaviour : ScriptBehaviour
    {
        public int Count;

        public abstract void Tick();
    }

    public sealed class FloorA : FloorBehaviour { public override void Tick() => Count++; }

    public sealed class FloorB : FloorBehaviour { public override void Tick() => Count += 2; }

    public sealed class FloorC : FloorBehaviour { public override void Tick() => Count += 3; }

    public sealed class FloorD : FloorBehaviour { public override void Tick() => Count += 4; }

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
        // Shuffled, so the type changes from one element to the next as behaviours of a scene do.
        var rng = new Random(3);
        virtualFloor = Enumerable.Range(0, N).Select(i => (FloorBehaviour)((i % 4) switch
        {
            0 => new SceneObject("fa" + i).AddComponent<FloorA>(),
            1 => new SceneObject("fb" + i).AddComponent<FloorB>(),
            2 => new SceneObject("fc" + i).AddComponent<FloorC>(),
            _ => new SceneObject("fd" + i).AddComponent<FloorD>(),
        })).OrderBy(_ => rng.Next()).ToArray();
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
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "floor: virtual call over an array of four behaviour classes")]
    public void FloorVirtualCalls()
    {
        var a = virtualFloor;
        for (int i = 0; i < a.Length; i++)
            a[i].Tick();
    }

    [BenchmarkCategory("callback")]
    [Benchmark(OperationsPerInvoke = N, Description = "for scale: inlined sealed call (no frame loop can reach it)")]
    public void InlinedCalls()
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
