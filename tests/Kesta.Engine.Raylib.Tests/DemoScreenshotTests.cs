/*
 * Renders the demo scene to a PNG through DemoRunner and compares its pixels with the layout
 * constants in DemoScene. Expected places for the 3D shapes come from projecting their positions
 * with the scene's camera in a runtime that has no window; the bar, caption and label use their
 * rectangles directly. A second test covers the run that cannot open a window.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Tests.Demo;
using Kesta.Engine.Rendering;
using StbImageSharp;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>Runs the demo in a real window (under Xvfb in CI) and checks the screenshot's pixels.</summary>
public sealed class DemoScreenshotTests(ITestOutputHelper output)
{
    /// <summary>
    /// Reads the decoded image, stored as four bytes per pixel with the top row first. Scene
    /// coordinates count from the bottom, so At flips them: y 400 in a 2400 px image is row 1999.
    /// </summary>
    private sealed class Shot(ImageResult image)
    {
        public int Width => image.Width;
        public int Height => image.Height;

        /// <summary>Pixel at screen coordinates with the engine's bottom-left origin.</summary>
        public (int R, int G, int B) At(float x, float yFromBottom) => AtTop((int)x, Height - 1 - (int)yFromBottom);

        public (int R, int G, int B) AtTop(int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        /// <summary>
        /// The right and bottom edges are excluded. The rectangle must lie inside the image, as
        /// AtTop does not check its arguments.
        /// </summary>
        public int Count(Rect topLeftRect, Func<(int R, int G, int B), bool> match)
        {
            int n = 0;
            for (int y = (int)topLeftRect.Y; y < (int)topLeftRect.YMax; y++)
                for (int x = (int)topLeftRect.X; x < (int)topLeftRect.XMax; x++)
                    if (match(AtTop(x, y))) n++;
            return n;
        }
    }

    private static void AssertColour(Color expected, (int R, int G, int B) actual, string what, int tolerance = 14)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= tolerance && Math.Abs(g - actual.G) <= tolerance && Math.Abs(b - actual.B) <= tolerance,
            $"{what}: expected about ({r}, {g}, {b}), got {actual}");
    }

    /// <summary>
    /// The result fits the screenshot only while both runtimes use the same screen size; neither
    /// names a device profile. This runtime is disposed on return, before the windowed one loads
    /// the same scene.
    /// </summary>
    private static Vector2 ProjectedCentre(Vector3 world)
    {
        using var headless = new EngineRuntime();
        DemoScene.Load(headless);
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [WindowFact]
    public void Frame_N_of_the_demo_shows_the_bar_text_label_and_lit_shapes_where_the_scene_puts_them()
    {
        var cube = ProjectedCentre(DemoScene.CubePosition);
        var sphere = ProjectedCentre(DemoScene.SpherePosition);
        string dir = Path.Combine(Path.GetTempPath(), "kesta-shots");
        string path = Path.Combine(dir, $"demo-{Environment.ProcessId}.png");
        Directory.CreateDirectory(dir);
        // Removes any picture left under the same name, so the one read below must come from this
        // run. The folder has to exist first, or Delete would throw.
        File.Delete(path);

        int code = DemoRunner.Run(3, path);
        Assert.Equal(0, code);
        output.WriteLine("screenshot: " + path);
        var shot = new Shot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
        Assert.Equal((1080, 2400), (shot.Width, shot.Height));

        var bar = DemoScene.BarRect;
        float mid = bar.Y + bar.Height / 2;
        // The fill ends at x 140 + 800 x 0.6 = 620; the samples at 612 and 628 sit just either
        // side of it.
        float fillEnd = bar.X + bar.Width * DemoScene.BarFill;
        AssertColour(DemoScene.BarFillColor, shot.At(bar.X + 10, mid), "bar start");
        AssertColour(DemoScene.BarFillColor, shot.At(fillEnd - 8, mid), "end of the filled part");
        AssertColour(DemoScene.BarEmptyColor, shot.At(fillEnd + 8, mid), "start of the empty part");
        AssertColour(DemoScene.BarEmptyColor, shot.At(bar.XMax - 10, mid), "bar end");
        AssertColour(DemoScene.Background, shot.At(bar.X - 20, mid), "beside the bar");

        var caption = DemoScene.CaptionRect;
        // Turns the caption's bottom-left rectangle into the top-left form Count expects: its top
        // becomes 2400 - 580 = 1820. LabelRect further down is already in that form.
        var captionTop = new Rect(caption.X, shot.Height - caption.YMax, caption.Width, caption.Height);
        int face = shot.Count(captionTop, c => c.R > 230 && c.G > 230 && c.B > 230);
        // The limit of 12 keeps out the background, which is dark too but has 26 as its lowest
        // channel.
        int outline = shot.Count(captionTop, c => c.R < 12 && c.G < 12 && c.B < 12);
        output.WriteLine($"caption: {face} face pixels, {outline} outline pixels");
        Assert.True(face > 1500, $"caption face pixels: {face}");
        Assert.True(outline > 400, $"caption outline pixels: {outline}");

        int label = shot.Count(DemoScene.LabelRect, c => c.R > 200 && c.G > 180 && c.B < 90);
        Assert.True(label > 300, $"label pixels: {label}");

        var c = shot.At(cube.X, cube.Y);
        output.WriteLine($"cube centre {cube} = {c}, sphere centre {sphere} = {shot.At(sphere.X, sphere.Y)}");
        // Lit red: well above what ambient light alone gives (about 0.25 of the base colour), and clearly red.
        Assert.True(c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B, $"cube colour {c}");
        var s = shot.At(sphere.X, sphere.Y);
        // Blue gets a smaller factor than red because the base colour (64, 204, 89) has more of
        // it: green is about 2.3 times blue but 3.2 times red.
        Assert.True(s.G > 110 && s.G > 2 * s.R && s.G > s.B * 1.5, $"sphere colour {s}");
    }

    /// <summary>
    /// A plain Fact, as it needs no display. Clearing both variables stops the window from opening,
    /// which DemoRunner reports on the error stream with exit code 1. The variables and
    /// Console.Error belong to the whole process, so the finally block puts them back.
    /// </summary>
    [Fact]
    public void Without_a_display_the_run_fails_with_a_message_instead_of_crashing()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var error = new StringWriter();
        var oldError = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            Assert.Equal(1, DemoRunner.Run(2, Path.Combine(Path.GetTempPath(), "kesta-never.png")));
        }
        finally
        {
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        Assert.Contains("No display", error.ToString());
        // A screenshot path with 0 frames is refused by the argument check, before a window is
        // tried.
        Assert.Throws<ArgumentException>(() => DemoRunner.Run(0, "shot.png"));
    }
}
