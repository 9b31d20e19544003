/*
 * Asks one hit-test question at a fixed point in a headless scene, in three ways that can be
 * compared in time and allocated bytes. Setup builds the event system, canvas and images, steps
 * the runtime once, and checks that the point hits before anything is timed. The benchmarks then
 * share that scene and point, and only the floor also reuses an event and a result list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Bench;

/// <summary>
/// <c>canvas.IsOverUI</c> over a canvas of 20 images, 10 of them under the point, beside the one allocation it is
/// allowed (the pointer event record) and beside the raycaster's own cast with a reused event and list (the floor).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class CanvasOverUiBench
{
    private EngineRuntime runtime = null!;
    private Canvas canvas = null!;
    private GraphicRaycaster raycaster = null!;
    private PointerEventData reused = null!;
    private readonly List<RaycastResult> results = new();
    private Vector2 point;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(0.02)));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas", layout: true);
        canvas = canvasObject.AddComponent<Canvas>();
        raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Image" + i, layout: true);
            o.Transform.SetParent(canvasObject.Transform, false);
            o.LayoutRect!.SizeDelta = new Vector2(200, 200);
            // Images 0 to 9 stay at offset 0 and 10 to 19 move 400 along x, twice their width of
            // 200, so the two stacks do not overlap.
            o.LayoutRect.AnchoredPosition = new Vector2(i < 10 ? 0 : 400, 0);
            o.AddComponent<Image>();
        }
        runtime.Step();
        point = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
        reused = new PointerEventData(EventSystem.Current) { Position = point };
        // A miss would leave the benchmarks timing a cast that finds nothing, so setup stops here
        // instead.
        if (!canvas.IsOverUI(point))
            throw new InvalidOperationException("the point should lie over the images");
    }

    [Benchmark(Baseline = true, Description = "floor: the raycaster's cast, event and list reused")]
    public int Floor()
    {
        raycaster.Raycast(reused, results);
        // The count has to be read before Clear, which empties the shared list but keeps its
        // capacity, so later casts can refill it without allocating a new array.
        int n = results.Count;
        results.Clear();
        return n;
    }

    [Benchmark(Description = "the pointer event record alone")]
    public PointerEventData EventRecord() => new(EventSystem.Current) { Position = point };

    [Benchmark(Description = "canvas.IsOverUI")]
    public bool IsOverUI() => canvas.IsOverUI(point);

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();
}
