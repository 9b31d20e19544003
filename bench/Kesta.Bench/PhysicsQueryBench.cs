/*
 * Compares the physics world's ray casts and sphere overlaps with a plain loop that tests each
 * collider in turn. Setup scatters boxes and spheres through a cube, prepares one fixed set of
 * rays and sphere centres, and casts one ray before timing begins. The benchmarks only read that
 * scene and move nothing, so each invocation repeats the same queries. Raycast and the loop share
 * rays and a range of 40, which makes their times comparable.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// Ray casts and sphere overlaps among N colliders at constant density (the world grows with N), against the bare
/// floor of testing every collider. Each invocation runs 64 queries; figures are per query.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBench
{
    private const int Queries = 64;
    private EngineRuntime runtime = null!;
    private PhysicsWorld world = null!;
    private Collider[] colliders = null!;
    private readonly Ray[] rays = new Ray[Queries];
    private readonly Vector3[] centres = new Vector3[Queries];
    /// <summary>
    /// Reused by each overlap query, so the benchmark allocates no result array of its own; only
    /// the returned counts are used.
    /// </summary>
    private readonly Collider[] buffer = new Collider[64];

    [Params(1_000, 10_000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        // The fixed seed gives the same colliders, rays and centres on each run with the same N.
        var rng = new Random(42);
        // For N = 1,000 the side is 4 * 10 = 40, and 40³ / 1,000 = 64; for N = 10,000 it is about
        // 86.
        float side = 4f * MathF.Cbrt(N); // about one collider per 64 cubic units
        colliders = new Collider[N];
        for (int i = 0; i < N; i++)
        {
            var so = new SceneObject("c" + i) { Layer = i % 8 };
            so.Transform.Position = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * side;
            if (i % 2 == 0)
            {
                // W is fixed at 1, so the length is at least 1 and normalising never divides by
                // zero.
                so.Transform.Rotation = Quaternion.Normalize(new Quaternion(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 1));
                // One factor for all three axes, from 0.5 up to 2; only the boxes are turned and
                // scaled.
                so.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle() * 1.5f);
                colliders[i] = so.AddComponent<BoxCollider>();
            }
            else
            {
                colliders[i] = so.AddComponent<SphereCollider>();
            }
        }
        for (int q = 0; q < Queries; q++)
        {
            var o = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * side;
            var d = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            rays[q] = new Ray(o, d);
            centres[q] = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * side;
        }
        world = PhysicsWorld.For(runtime);
        world.Raycast(rays[0], out _); // builds the tree outside the measurement
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int q = 0; q < Queries; q++)
            if (world.Raycast(rays[q], out _, 40f, -1)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int found = 0;
        for (int q = 0; q < Queries; q++)
            found += world.OverlapSphere(centres[q], 3f, buffer.AsSpan(), -1);
        return found;
    }

    /// <summary>The floor: the exact test against every collider, no broad phase.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastEveryCollider()
    {
        int hits = 0;
        for (int q = 0; q < Queries; q++)
        {
            // Starts at the range limit and shrinks with each nearer hit. With hits at 25, 30 and
            // 10 it goes 40, 25, 25, 10, and the ray still counts once.
            float best = 40f;
            bool hit = false;
            foreach (var c in colliders)
            {
                if (c.Raycast(rays[q], out var h, best) && h.Distance < best) { best = h.Distance; hit = true; }
            }
            if (hit) hits++;
        }
        return hits;
    }
}
