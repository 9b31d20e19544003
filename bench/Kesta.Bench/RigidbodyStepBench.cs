using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// One fixed step of 200 boxes resting on a floor (kept awake, so every step finds and solves their 800 contact
/// points with 12 passes), beside the bare floor: the same passes over plain arrays for four corner contacts per box
/// against a plane, no collision detection and no objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class RigidbodyStepBench
{
    private const int N = 200;
    private const float Dt = 0.02f;

    private EngineRuntime runtime = null!;
    private PhysicsWorld world = null!;
    private readonly float[] vy = new float[N * 4], impulse = new float[N * 4], depth = new float[N * 4];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(Dt)));
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < N; i++)
        {
            var so = new SceneObject("box" + i);
            so.Transform.Position = new Vector3((i % 20) * 1.5f - 15f, 0.5f, (i / 20) * 1.5f - 7.5f);
            so.AddComponent<BoxCollider>();
            so.AddComponent<Rigidbody>().SleepThreshold = 0f;
        }
        world = PhysicsWorld.For(runtime);
        // Settle, so the measured steps are resting contacts warm-started from the step before.
        for (int i = 0; i < 100; i++) world.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Current = runtime;
        runtime.Dispose();
    }

    [Benchmark(Baseline = true, Description = "floor: 800 plane contacts over plain arrays, 12 passes")]
    public float Floor()
    {
        for (int i = 0; i < vy.Length; i++) { vy[i] -= 9.81f * Dt; depth[i] = 0.001f; }
        for (int pass = 0; pass < 12; pass++)
            for (int i = 0; i < vy.Length; i++)
            {
                float lambda = (0.2f / Dt * depth[i] - vy[i]) * 0.25f;
                float old = impulse[i];
                impulse[i] = MathF.Max(old + lambda, 0f);
                vy[i] += impulse[i] - old;
            }
        return vy[0];
    }

    [Benchmark(Description = "one step: 200 boxes resting on a floor")]
    public void Step()
    {
        EngineRuntime.Current = runtime;
        world.Step(Dt);
    }
}
