/*
 * Measures how long the render frame builder takes to turn a fixed scene of cubes and canvas
 * images into draw lists. Setup creates the runtime, then the camera, cubes and images, and
 * finishes with one build. Each measured call runs the same builder into the same frame object, so
 * it works with lists that have already grown.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;

namespace Kesta.Bench;

/// <summary>
/// The host's own CPU time per frame to prepare 1,000 mesh renderers and 200 images for drawing: world matrices,
/// culling by layer, canvas placement, image geometry and batching. What the graphics driver does with it is not
/// counted.
/// </summary>
[MemoryDiagnoser]
public class RenderFrameBench
{
    private EngineRuntime runtime = null!;
    private readonly RenderFrame frame = new();
    private readonly RenderFrameBuilder builder = new();

    [GlobalSetup]
    public void Setup()
    {
        runtime = new EngineRuntime();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -30);
        cam.AddComponent<Camera>();
        var lit = new Material(ShaderNames.Lit);
        var root = new SceneObject("Boxes");
        for (int i = 0; i < 1000; i++)
        {
            var so = new SceneObject("b" + i);
            so.Transform.SetParent(root.Transform, false);
            // Integer division spreads the index over a 10 x 10 x 10 grid: i = 457 gives x = 7 - 5
            // = 2, y = 5 - 5 = 0, z = 4.
            so.Transform.LocalPosition = new Vector3(i % 10 - 5, i / 10 % 10 - 5, i / 100);
            so.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
            so.AddComponent<MeshRenderer>().SharedMaterial = lit;
        }
        var canvasObj = new SceneObject("Canvas", layout: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        var sprite = Sprite.Create(new Texture2D(64, 64));
        for (int i = 0; i < 200; i++)
        {
            var so = new SceneObject("i" + i, layout: true);
            so.Transform.SetParent(canvasObj.Transform, false);
            so.LayoutRect!.SizeDelta = new Vector2(40, 40);
            // Twenty columns by ten rows, 50 apart, so images 40 wide do not overlap: i = 47 lands
            // at (-150, -150).
            so.LayoutRect.AnchoredPosition = new Vector2(i % 20 * 50 - 500, i / 20 * 50 - 250);
            var img = so.AddComponent<Image>();
            img.Sprite = sprite;
            if (i % 4 == 0)
            {
                img.Type = ImageType.Filled;
                // Every fourth image is filled, 50 in all: 25 radial (i = 0, 8, 16) and 25
                // horizontal (i = 4, 12, 20).
                img.FillMethod = i % 8 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
                img.FillAmount = 0.7f;
            }
        }
        builder.Build(runtime, frame); // grows the frame's lists outside the measurement
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public int BuildFrame()
    {
        builder.Build(runtime, frame);
        // Returning a value taken from both lists gives the benchmark a result that depends on the
        // build.
        return frame.Meshes.Count + frame.UiDraws.Count;
    }
}
