/*
 * Times one simulation step of a full particle system against the same arithmetic over two plain
 * arrays. Setup emits the particles once. Both benchmarks then advance their own state call after
 * call, so positions and velocities carry over from one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// One frame of simulation for 10,000 live particles under gravity (ageing, death test, velocity and position),
/// beside its bare floor: the same position and velocity update over plain arrays with nothing else.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private const int Count = 10_000;
    private EngineRuntime runtime = null!;
    private ParticleSystem system = null!;
    private readonly Vector3[] positions = new Vector3[Count];
    private readonly Vector3[] velocities = new Vector3[Count];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        var so = new SceneObject("fx");
        // Kept inactive until the settings below are made, so the component is already configured
        // when its object is activated.
        so.SetActive(false);
        system = so.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.MaxParticles = Count;
        // At 1/60 s per call, a particle would need about 60 billion calls to reach this age, so
        // the load stays at Count.
        system.StartLifetime = 1e9f;
        system.GravityModifier = 1;
        system.Shape = ParticleShape.Sphere;
        so.SetActive(true);
        system.Emit(Count);
        for (int i = 0; i < Count; i++) velocities[i] = new Vector3(i % 7, i % 5, i % 3);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public int Simulate()
    {
        system.Simulate(1f / 60f);
        return system.ParticleCount;
    }

    [Benchmark(Baseline = true)]
    public float Floor()
    {
        const float dt = 1f / 60f;
        var g = new Vector3(0, -9.81f * dt, 0);
        var p = positions;
        var v = velocities;
        for (int i = 0; i < p.Length; i++)
        {
            // Velocity changes first, and the position then moves by the new velocity.
            var vi = v[i] + g;
            v[i] = vi;
            p[i] += vi * dt;
        }
        return p[0].Y;
    }
}
