/*
 * Draws a full-screen overlay and a label in a hidden window and reads the result back from PNG
 * files. One scene is changed step by step, and the local Shot steps the runtime, writes the
 * picture and decodes it. The stages build on each other: the mask is closed before the text is
 * checked, so that no black background shows through, and the mask material is replaced before the
 * texture is checked. Reordering them changes what the pixel counts mean.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.Raylib.Window;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using StbImageSharp;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>The overlay mask shader and text keywords, drawn for real and read back.</summary>
public sealed class OverlayAndTextWindowTests
{
    /// <summary>
    /// This small screen puts the canvas centre at (200, 400), the origin for the pixel positions
    /// below.
    /// </summary>
    private static readonly DeviceProfile Small = new() { Name = "small", Width = 400, Height = 800, SafeArea = new Rect(0, 0, 400, 800) };

    private static (int R, int G, int B) Pixel(ImageResult img, int x, int yFromBottom)
    {
        // Image rows run from the top, so y is flipped before the index is scaled by four bytes
        // per pixel.
        int i = ((img.Height - 1 - yFromBottom) * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [WindowFact]
    public void The_overlay_leaves_open_the_circle_or_rectangle_given_in_canvas_units()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kesta-mask-{Environment.ProcessId}.png");
        var backend = new RaylibBackend(new RaylibBackendOptions { Hidden = true, FixedStep = 1.0 / 60 });
        using var runtime = new EngineRuntime(new RuntimeOptions { Device = Small }, backend);
        var canvasObj = new SceneObject("Canvas", layout: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ScaleFactor = 2f; // canvas units are two pixels: the shader must honour the scale
        var overlayObj = new SceneObject("Overlay", layout: true);
        overlayObj.Transform.SetParent(canvasObj.Transform, false);
        // Anchors at opposite corners with no extra size stretch the overlay over the whole
        // canvas, whatever its scale.
        overlayObj.LayoutRect!.AnchorMin = Vector2.Zero;
        overlayObj.LayoutRect.AnchorMax = Vector2.One;
        overlayObj.LayoutRect.SizeDelta = Vector2.Zero;
        var overlay = overlayObj.AddComponent<RawImage>();
        var mask = new Material(ShaderNames.UIMask);
        overlay.Material = mask;

        // The same path is overwritten on each call, so the returned image shows the state after
        // the latest step.
        ImageResult Shot()
        {
            runtime.Step();
            backend.WriteScreenshot(path);
            return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }

        // Circle of radius 50 canvas units (100 px) around canvas point (20, 0) = screen (240, 400).
        mask.SetFloat(ShaderProperty.MaskType, 0);
        // The vector holds the centre in x and y and the radius in z. Open parts show the black
        // background, the rest the white overlay.
        mask.SetVector(ShaderProperty.Origin, new Vector4(20, 0, 50, 0));
        var img = Shot();
        Assert.Equal((0, 0, 0), Pixel(img, 240, 400));
        // Probes 90 and 110 px from the centre enclose the 100 px radius. A shader that ignored
        // the scale would already have closed the circle at 90.
        Assert.Equal((0, 0, 0), Pixel(img, 240 + 90, 400));
        Assert.Equal((255, 255, 255), Pixel(img, 240 + 110, 400));
        Assert.Equal((255, 255, 255), Pixel(img, 100, 700));

        // Rectangle between canvas corners (-60, -20) and (10, 40): screen x 80..220, y 360..480, corners in either order.
        mask.SetFloat(ShaderProperty.MaskType, 1);
        // Here the vector holds two opposite corners, given with the larger one first to show that
        // their order does not matter.
        mask.SetVector(ShaderProperty.Origin, new Vector4(10, 40, -60, -20));
        img = Shot();
        Assert.Equal((0, 0, 0), Pixel(img, 150, 420));
        Assert.Equal((255, 255, 255), Pixel(img, 230, 420));
        Assert.Equal((255, 255, 255), Pixel(img, 150, 350));

        // All zero: nothing open.
        mask.SetVector(ShaderProperty.Origin, Vector4.Zero);
        img = Shot();
        Assert.Equal((255, 255, 255), Pixel(img, 150, 420));

        // Text over the overlay: the outline keyword adds dark pixels around white glyphs.
        overlay.Color = new Color(0.5f, 0.5f, 0.5f);
        var textObj = new SceneObject("Text", layout: true);
        textObj.Transform.SetParent(canvasObj.Transform, false);
        textObj.LayoutRect!.SizeDelta = new Vector2(180, 60);
        var label = textObj.AddComponent<RichTextLabel>();
        label.Text = "OO";
        label.FontSize = 50;
        label.Alignment = TextAnchor.MiddleCenter;
        // The label gets its own material, so the keyword changes below are not made on the one it
        // started with.
        var own = new Material(label.FontMaterial);
        label.FontMaterial = own;
        // Counts within the label's box: 180 x 60 canvas units at scale 2 are 360 x 120 px around
        // the screen's centre.
        int Dark(ImageResult im)
        {
            int n = 0;
            for (int y = 340; y < 460; y++)
                for (int x = 20; x < 380; x++)
                    if (Pixel(im, x, y) is var (r, g, b) && r < 40 && g < 40 && b < 40) n++;
            return n;
        }
        int plain = Dark(Shot());
        own.EnableKeyword("OUTLINE_ON");
        own.SetColor(ShaderProperty.OutlineColor, Color.Black);
        own.SetFloat(ShaderProperty.OutlineWidth, 0.8f);
        // The material was edited in place, not assigned anew, so the label is marked dirty
        // explicitly before the next shot.
        label.SetMaterialDirty();
        int outlined = Dark(Shot());
        Assert.True(plain < 20 && outlined > 300, $"dark pixels without outline {plain}, with {outlined}");

        // Colour tags colour their own characters only: red left, blue right.
        own.DisableKeyword("OUTLINE_ON");
        label.SetMaterialDirty();
        label.Text = "<color=#FF0000>O</color><color=#0000FF>O</color>";
        img = Shot();
        int red = 0, blue = 0, redOnRight = 0;
        for (int y = 340; y < 460; y++)
            for (int x = 20; x < 380; x++)
            {
                var (r, g, b) = Pixel(img, x, y);
                // The two letters are centred together, so they meet near x 200; a red pixel to
                // the right of it would mean the first tag ran on into the second letter.
                if (r > 200 && g < 60 && b < 60) { red++; if (x > 200) redOnRight++; }
                if (b > 200 && r < 60 && g < 60) blue++;
            }
        Assert.True(red > 200 && blue > 200 && redOnRight == 0, $"red {red}, blue {blue}, red right of centre {redOnRight}");

        // A texture keeps its orientation on screen: pixel row 0 is the bottom.
        label.Text = "";
        var tex = new Texture2D(2, 2) { Bilinear = false };
        tex.SetPixel(0, 0, Color.Blue);
        tex.SetPixel(1, 0, Color.Blue);
        tex.SetPixel(0, 1, Color.Red);
        tex.SetPixel(1, 1, Color.Green);
        // The default material removes the mask and white removes the grey tint, so the texture's
        // colours reach the screen unchanged.
        overlay.Material = Graphic.DefaultMaterial;
        overlay.Color = Color.White;
        overlay.Texture = tex;
        // Each texel covers 200 x 400 px. Different colours in the upper two reveal a left-right
        // swap as well as a vertical one.
        img = Shot();
        Assert.Equal((0, 0, 255), Pixel(img, 100, 100));
        Assert.Equal((255, 0, 0), Pixel(img, 100, 700));
        Assert.Equal((0, 255, 0), Pixel(img, 300, 700));
        File.Delete(path);
    }
}
