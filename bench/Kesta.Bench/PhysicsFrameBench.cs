using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine;
using Kesta.Engine.Physics;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

namespace Kesta.Bench;

/// <summary>
/// What physics costs across frames, which <see cref="PhysicsQueryBench"/> (always mid-frame) never pays: each
/// invocation is one frame of the runtime in which <see cref="Moving"/> colliders move, then the
/// frame's first ray. <see cref="FrameWithoutRay"/> is the same frame with no query, so the first ray's own cost
/// (re-reading and refitting what moved) is the difference; <see cref="MidFrameRay"/> is a ray with nothing to catch up.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBench
{
    private EngineRuntime runtime = null!;
    private PhysicsWorld world = null!;
    private Transform[] movers = [];
    private Vector3[] homes = [];
    private Ray ray;
    private int frame;

    [Params(1_000, 10_000, 100_000)]
    public int N;

    /// <summary>
    /// How many colliders move each frame: none, ten, or one per cent of <see cref="N"/> (KESTA_BENCH_MOVING, a
    /// comma-separated list, picks some of them).
    /// </summary>
    [ParamsSource(nameof(MovingCases))]
    public string Moving = "0";

    public static IEnumerable<string> MovingCases =>
        Environment.GetEnvironmentVariable("KESTA_BENCH_MOVING")?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? ["0", "10", "1%"];

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        var rng = new Random(42);
        float side = 4f * MathF.Cbrt(N);
        var all = new Transform[N];
        for (int i = 0; i < N; i++)
        {
            var so = new SceneObject("c" + i);
            so.Transform.Position = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * side;
            if (i % 2 == 0) so.AddComponent<BoxCollider>();
            else so.AddComponent<SphereCollider>();
            all[i] = so.Transform;
        }
        int count = Moving.EndsWith('%') ? N * int.Parse(Moving[..^1], System.Globalization.CultureInfo.InvariantCulture) / 100 : int.Parse(Moving, System.Globalization.CultureInfo.InvariantCulture);
        movers = all.OrderBy(_ => rng.Next()).Take(count).ToArray();
        homes = movers.Select(t => t.Position).ToArray();
        ray = new Ray(new Vector3(side / 2, side / 2, -1f), Vector3.UnitZ);
        world = PhysicsWorld.For(runtime);
        world.Raycast(ray, out _); // builds the tree outside the measurement
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    private void Frame()
    {
        runtime.Step();
        // Small moves about a home, as game objects drift; the tree stays as good as it was built.
        var offset = new Vector3((frame++ & 7) * 0.1f, 0f, 0f);
        for (int i = 0; i < movers.Length; i++)
            movers[i].Position = homes[i] + offset;
    }

    [Benchmark]
    public bool FrameThenFirstRay()
    {
        Frame();
        return world.Raycast(ray, out _, 1e6f);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRay() => Frame();

    [Benchmark]
    public bool MidFrameRay() => world.Raycast(ray, out _, 1e6f);
}
