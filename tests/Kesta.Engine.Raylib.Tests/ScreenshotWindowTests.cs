/*
 * Checks the alpha of a written screenshot as well as its colours, decoding the PNG itself because
 * Pixels.At returns only red, green and blue.
 */
using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using StbImageSharp;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class ScreenshotWindowTests
{
    [WindowFact]
    public void A_screenshot_is_opaque_and_shows_a_translucent_overlay_as_the_window_does_over_black()
    {
        using var scene = new WindowScene();
        var overlay = new SceneObject("Overlay", layout: true);
        overlay.Transform.SetParent(scene.Canvas.Transform, false);
        overlay.LayoutRect!.SizeDelta = new Vector2(400, 400);
        overlay.AddComponent<Image>().Color = new Color(1, 1, 1, 0.5f);
        // Steps the frame that WriteScreenshot saves below.
        scene.Shot();
        string path = Path.Combine(Path.GetTempPath(), $"kesta-opaque-{Guid.NewGuid():N}.png");
        try
        {
            scene.Backend.WriteScreenshot(path);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            int Index(int x, int yFromTop) => (yFromTop * image.Width + x) * 4;
            // Every pixel is opaque: the translucent white square is the grey it makes over black, the rest black.
            for (int i = 3; i < image.Data.Length; i += 4)
                Assert.Equal(255, image.Data[i]);
            // The 400-unit square centred on the 800-high screen covers rows 200 to 599, so row
            // 400 is inside it and row 10 outside. Half of 255 is about 127, hence the range 120
            // to 135.
            int mid = Index(200, 400);
            Assert.InRange(image.Data[mid], 120, 135);
            Assert.Equal(image.Data[mid], image.Data[mid + 2]);
            Assert.Equal(0, image.Data[Index(10, 10)]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
