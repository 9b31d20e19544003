using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>
/// A frame that draws what the frame before it drew is shown again from the render target, not drawn; any change
/// of what it draws draws it. On the 400 × 800 test screen the target is the screen, so a screenshot reads the very
/// pixels the window shows.
/// </summary>
public sealed class RedrawWindowTests
{
    /// <summary>
    /// One of each kind of drawing, each where a change shows: an unlit cube at (100, 600), a sprite at (300, 600), a
    /// line along y 300, an image at (100, 150), a label at (300, 150), under an orthographic camera of 100 pixels
    /// per unit over a black clear.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly WindowScene Scene;
        public readonly Camera Camera;
        public readonly SceneObject Cube;
        public readonly Material CubeMaterial = new(ShaderNames.Unlit) { Color = new Color(1f, 0.5f, 0f) };
        public readonly Texture2D SpriteTexture = new(2, 2, "sprite") { Bilinear = false };
        public readonly LineRenderer Line;
        public readonly Image Image;
        public readonly Material ImageMaterial = new(ShaderNames.UI);
        public readonly RichTextLabel Label;

        public Stage(TimeSpan? repaintInterval = null)
        {
            Scene = new WindowScene(repaintInterval: repaintInterval ?? TimeSpan.FromHours(1));
            var camObj = new SceneObject("Main Camera");
            camObj.Transform.Position = new Vector3(0, 0, -10);
            Camera = camObj.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = 4;
            Camera.ClearColor = Color.Black;

            Cube = new SceneObject("Cube");
            Cube.Transform.Position = new Vector3(-1, 2, 0);
            Cube.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            Cube.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
            Cube.AddComponent<MeshRenderer>().SharedMaterial = CubeMaterial;

            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    SpriteTexture.SetPixel(x, y, Color.White);
            var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.Transform.Position = new Vector3(1, 2, 0);
            sprite.Sprite = Sprite.Create(SpriteTexture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);

            Line = new SceneObject("Line").AddComponent<LineRenderer>();
            Line.PositionCount = 2;
            Line.Width = 0.2f;
            Line.Color = new Color(0f, 1f, 0f);
            Line.SetPositions([new Vector3(-1.5f, -1, 0), new Vector3(1.5f, -1, 0)]);

            var box = new SceneObject("Box", layout: true);
            box.Transform.SetParent(Scene.Canvas.Transform, false);
            box.LayoutRect!.SizeDelta = new Vector2(80, 80);
            box.LayoutRect.AnchoredPosition = new Vector2(-100, -250);
            Image = box.AddComponent<Image>();
            Image.Material = ImageMaterial;

            Label = Scene.Label("Hi", new Vector2(160, 80), 60);
            Label.LayoutRect.AnchoredPosition = new Vector2(100, -250);
        }

        public void Dispose() => Scene.Dispose();
    }

    private static bool Red((int R, int G, int B) c) => Pixels.Near(c, 255, 0, 0);

    private static int LabelInk(Pixels shot, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = 110; y < 190; y++)
            for (int x = 220; x < 380; x++)
                if (match(shot.At(x, y))) n++;
        return n;
    }

    /// <summary>Each change, made after two frames, and what shows it on the screen.</summary>
    private static readonly Dictionary<string, (Action<Stage> Make, Func<Pixels, bool> Shows)> changes = new()
    {
        ["image colour"] = (s => s.Image.Color = Color.Red, p => Red(p.At(100, 150))),
        ["image moved"] = (s => s.Image.LayoutRect.AnchoredPosition = new Vector2(-100, -150), p => Pixels.Near(p.At(100, 260), 255, 255, 255)),
        ["image material edited in place"] = (s => s.ImageMaterial.Color = Color.Red, p => Red(p.At(100, 150))),
        // Still a text draw, so only the label's own change count tells the frames apart.
        ["label text"] = (s => s.Label.Text = " ", p => LabelInk(p, Pixels.Ink) == 0),
        ["label colour"] = (s => s.Label.Color = Color.Red, p => LabelInk(p, Red) > 100),
        ["cube moved"] = (s => s.Cube.Transform.Position = new Vector3(-0.4f, 2, 0), p => Pixels.Near(p.At(160, 600), 255, 128, 0)),
        ["cube material"] = (s => s.CubeMaterial.Color = Color.Blue, p => Pixels.Near(p.At(100, 600), 0, 0, 255)),
        ["cube mesh swapped"] = (s => s.Cube.GetComponent<MeshFilter>()!.Mesh = Mesh.Sphere, p => p.At(100 + 24, 600 + 24) == (0, 0, 0)),
        ["sprite texture pixels"] = (s =>
        {
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    s.SpriteTexture.SetPixel(x, y, Color.Red);
        }, p => Red(p.At(300, 600))),
        ["line moved"] = (s => s.Line.SetPositions([new Vector3(-1.5f, -0.5f, 0), new Vector3(1.5f, -0.5f, 0)]), p => Pixels.Near(p.At(200, 350), 0, 255, 0)),
        ["camera moved"] = (s => s.Camera.Transform.Position = new Vector3(-1, 0, -10), p => Pixels.Near(p.At(200, 600), 255, 128, 0)),
        ["clear colour"] = (s => s.Camera.ClearColor = new Color(0.25f, 0.25f, 0.25f), p => Pixels.Near(p.At(200, 700), 64, 64, 64)),
    };

    public static TheoryData<string> Changes => new(changes.Keys);

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void An_unchanged_frame_is_shown_again_without_drawing_and_a_changed_one_is_drawn(string change)
    {
        var (make, shows) = changes[change];
        using var stage = new Stage();
        var scene = stage.Scene;
        var first = scene.Shot();
        Assert.Equal(1, scene.Backend.FramesDrawn);
        Assert.False(shows(first), $"{change}: shows before it was made");

        var again = scene.Shot();
        scene.Runtime.Step();
        Assert.Equal(1, scene.Backend.FramesDrawn);
        // What is shown again is what was drawn.
        foreach (var (x, y) in new[] { (100, 600), (300, 600), (200, 300), (100, 150), (200, 700) })
            Assert.Equal(first.At(x, y), again.At(x, y));
        Assert.Equal(LabelInk(first, Pixels.Ink), LabelInk(again, Pixels.Ink));

        make(stage);
        var changed = scene.Shot();
        Assert.Equal(2, scene.Backend.FramesDrawn);
        Assert.True(shows(changed), $"{change}: not on the screen");
        scene.Shot();
        Assert.Equal(2, scene.Backend.FramesDrawn);
        // The window is given only the frames that were drawn.
        Assert.Equal(2, scene.Backend.FramesPresented);
    }

    [WindowFact]
    public void An_unchanged_frame_is_given_to_the_window_again_once_the_repaint_interval_has_passed()
    {
        using var stage = new Stage(TimeSpan.FromMilliseconds(200));
        var backend = stage.Scene.Backend;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        stage.Scene.Runtime.Step();
        stage.Scene.Runtime.Step();
        stage.Scene.Runtime.Step();
        // On a machine too loaded to step three frames within the interval, the last may already be repainted.
        if (clock.Elapsed < TimeSpan.FromMilliseconds(200))
            Assert.Equal(1, backend.FramesPresented);
        Thread.Sleep(250);
        int before = backend.FramesPresented;
        stage.Scene.Runtime.Step();
        Assert.Equal(before + 1, backend.FramesPresented);
        Assert.Equal(1, backend.FramesDrawn);
    }

    [WindowFact]
    public void Every_frame_with_the_overlay_is_drawn_and_the_first_without_it_draws_it_away()
    {
        using var stage = new Stage();
        var scene = stage.Scene;
        var plain = scene.Shot();
        scene.Backend.Overlay.SetVisible(true);
        scene.Runtime.Step();
        scene.Runtime.Step();
        Assert.Equal(3, scene.Backend.FramesDrawn);
        scene.Backend.Overlay.SetVisible(false);
        var after = scene.Shot();
        scene.Runtime.Step();
        Assert.Equal(4, scene.Backend.FramesDrawn);
        // The overlay's panel sits in the top-left corner; it is gone again.
        foreach (var (x, y) in new[] { (20, 785), (200, 770), (380, 760) })
            Assert.Equal(plain.At(x, y), after.At(x, y));
    }
}
