using System.Collections;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// The frame loop's per-behaviour and per-routine cost: one whole frame with 1,000 every-frame behaviours or
/// 1,000 routines waiting for the next frame, reported per callback / per resume (OperationsPerInvoke), beside
/// the bare floor (a virtual call or MoveNext over a plain array) and a delegate list as the usual alternative.
/// The callback floor is a real call: a virtual method through the behaviours' base class that the JIT may not
/// inline (at best a guarded direct call), over behaviours of one class as in the measured frame. Beside it, the
/// same call over four classes in scene order (the indirect branch then mispredicts), and, for scale only, the
/// inlined sealed call the floor used to be, which no frame loop can reach.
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
    private FloorBehaviour[] mixedFloor = null!;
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

    // Not inlinable: what an engine callback body is to the loop that calls it.
    public sealed class FloorA : FloorBehaviour { [MethodImpl(MethodImplOptions.NoInlining)] public override void Tick() => Count++; }

    public sealed class FloorB : FloorBehaviour { [MethodImpl(MethodImplOptions.NoInlining)] public override void Tick() => Count += 2; }

    public sealed class FloorC : FloorBehaviour { [MethodImpl(MethodImplOptions.NoInlining)] public override void Tick() => Count += 3; }

    public sealed class FloorD : FloorBehaviour { [MethodImpl(MethodImplOptions.NoInlining)] public override void Tick() => Count += 4; }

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
        virtualFloor = Enumerable.Range(0, N).Select(i => (FloorBehaviour)new SceneObject("f" + i).AddComponent<FloorA>()).ToArray();
        // Shuffled, so the type changes from one element to the next as behaviours of a mixed scene do.
        var rng = new Random(3);
        mixedFloor = Enumerable.Range(0, N).Select(i => (FloorBehaviour)((i % 4) switch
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
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "floor: virtual call, not inlinable, over an array")]
    public void FloorVirtualCalls()
    {
        var a = virtualFloor;
        for (int i = 0; i < a.Length; i++)
            a[i].Tick();
    }

    [BenchmarkCategory("callback")]
    [Benchmark(OperationsPerInvoke = N, Description = "the same over four classes in scene order")]
    public void MixedVirtualCalls()
    {
        var a = mixedFloor;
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
