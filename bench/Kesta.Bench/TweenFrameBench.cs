/*
 * Sets up 1,000 objects, each with its own local-move tween, and arrays that describe the same
 * motion for the floor. The tween benchmarks share one runtime and make it current before using
 * it, while Floor touches only its arrays. Both sides keep their elapsed time between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.Tweening;

namespace Kesta.Bench;

/// <summary>
/// 1,000 running tweens advanced by one frame (the tween pass alone, and a whole engine frame with them), beside the
/// bare floor: the same eased lerp over plain arrays, writing plain vectors.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class TweenFrameBench
{
    private const int N = 1000;
    private const float Dt = 1f / 60f;

    private EngineRuntime runtime = null!;
    /// <summary>
    /// The start array stays at zero, so each floor value runs from the origin to its change
    /// vector.
    /// </summary>
    private Vector3[] start = null!, change = null!, value = null!;
    private float[] elapsed = null!, duration = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(Dt)));
        start = new Vector3[N];
        change = new Vector3[N];
        value = new Vector3[N];
        elapsed = new float[N];
        duration = new float[N];
        for (int i = 0; i < N; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // Long yoyo loops: every tween keeps running for the whole benchmark.
            t.TweenLocalMove(new Vector3(i, 1, 2), 10f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            change[i] = new Vector3(i, 1, 2);
            duration[i] = 10f + i * 0.01f;
        }
        runtime.Step();
        runtime.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Makes this runtime current before disposing of it, as the tween benchmarks do before
        // using it.
        EngineRuntime.Current = runtime;
        runtime.Dispose();
    }

    [Benchmark(Baseline = true, Description = "floor: eased lerp over plain arrays (1,000)")]
    public Vector3 Floor()
    {
        for (int i = 0; i < N; i++)
        {
            float e = elapsed[i] += Dt;
            // Whole loops finished so far, with p the fraction of the current one. With a duration
            // of 10, e = 13 gives loop 1 and p = 0.3.
            int loop = (int)(e / duration[i]);
            float p = (e - loop * duration[i]) / duration[i];
            // Odd loops run backwards, so 0.3 becomes 0.7. Mirroring before the easing makes the
            // way back retrace the same curve.
            if ((loop & 1) == 1) p = 1f - p;
            value[i] = start[i] + change[i] * EaseFunctions.Evaluate(Ease.OutQuad, p);
        }
        return value[N - 1];
    }

    [Benchmark(Description = "tween pass: 1,000 running local-position tweens")]
    public void TweenPass()
    {
        EngineRuntime.Current = runtime;
        runtime.Tweens.RunFrame();
    }

    [Benchmark(Description = "whole engine frame with the 1,000 tweens")]
    public bool WholeFrame()
    {
        EngineRuntime.Current = runtime;
        return runtime.Step();
    }
}
