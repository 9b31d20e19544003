/*
 * Checks how anchors, offsets and pivots turn into screen pixels, and how screen points turn back
 * into local points. The tests do not step the runtime, so UpdatePlacement has to be called after
 * canvas or screen settings change and before results are read. ScaledCanvas supplies a canvas at
 * two pixels per unit, and AssertCorners and AssertClose do the comparing. Without a camera, world
 * coordinates equal screen pixels; with one, the canvas hangs on a plane in front of it.
 */
using System.Numerics;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    private static Canvas ScaledCanvas()
    {
        // A 540 x 1200 reference on a 1080-pixel-wide screen, matched on width: two pixels per canvas unit.
        var canvas = MakeCanvas();
        canvas.ReferenceResolution = new Vector2(540, 1200);
        canvas.MatchWidthOrHeight = 0;
        // MakeCanvas has already placed the canvas with its first settings, so it must be placed
        // again for the new reference resolution to count.
        canvas.UpdatePlacement();
        return canvas;
    }

    private static void AssertCorners(LayoutRect rect, Vector2 bottomLeft, Vector2 topRight)
    {
        // The corners run clockwise from the bottom left. Checking all four also catches a
        // rectangle that is turned or skewed.
        var c = rect.GetWorldCorners();
        AssertClose(new Vector3(bottomLeft, 0), c[0]);
        AssertClose(new Vector3(bottomLeft.X, topRight.Y, 0), c[1]);
        AssertClose(new Vector3(topRight, 0), c[2]);
        AssertClose(new Vector3(topRight.X, bottomLeft.Y, 0), c[3]);
    }

    [Fact]
    public void A_scaled_canvas_covers_the_screen_in_canvas_units()
    {
        var canvas = ScaledCanvas();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(540, 1200), canvas.LayoutRect!.Size);
        AssertCorners(canvas.LayoutRect, Vector2.Zero, new Vector2(1080, 2400));
    }

    [Fact]
    public void Stretched_and_anchored_rectangles_land_on_screen_pixels_under_the_scaled_canvas()
    {
        var canvas = ScaledCanvas();
        var stretched = Add<Image>(canvas, "stretched", Vector2.Zero).SceneObject.LayoutRect!;
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // Offsets are measured from the anchors, here the parent's corners, so 10 units inwards
        // become 20 pixels: 1080 - 20 = 1060 and 2400 - 20 = 2380.
        stretched.OffsetMin = new Vector2(10, 10);
        stretched.OffsetMax = new Vector2(-10, -10);
        AssertCorners(stretched, new Vector2(20, 20), new Vector2(1060, 2380));

        var anchored = Add<Image>(canvas, "anchored", new Vector2(100, 50)).SceneObject.LayoutRect!;
        anchored.AnchorMin = anchored.AnchorMax = new Vector2(0, 1);
        anchored.Pivot = new Vector2(0, 1);
        // The pivot is the rectangle's top-left corner, hung from the canvas's own at pixel (0,
        // 2400). That gives x = 30 * 2 = 60 and a top of 2400 - 40 * 2 = 2320, with a size of 200
        // x 100 pixels.
        anchored.AnchoredPosition = new Vector2(30, -40);
        AssertCorners(anchored, new Vector2(60, 2220), new Vector2(260, 2320));

        // A child of the stretched rectangle, anchored to its right edge.
        var nested = Add<Image>(stretched.SceneObject.GetComponent<Image>()!, "nested", new Vector2(40, 40)).SceneObject.LayoutRect!;
        nested.AnchorMin = nested.AnchorMax = new Vector2(1, 0.5f);
        AssertCorners(nested, new Vector2(1060 - 40, 1200 - 40), new Vector2(1060 + 40, 1200 + 40));
    }

    [Fact]
    public void The_canvas_follows_a_changed_screen()
    {
        var canvas = ScaledCanvas();
        Runtime.Screen.SetResolution(540, 1200);
        canvas.UpdatePlacement();
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        AssertCorners(canvas.LayoutRect!, Vector2.Zero, new Vector2(540, 1200));
    }

    [Fact]
    public void Screen_point_to_local_point_without_a_camera()
    {
        var canvas = ScaledCanvas();
        var rect = Add<Image>(canvas, "r", new Vector2(100, 100), new Vector2(50, 0)).SceneObject.LayoutRect!;
        // The point is (100, 50) pixels from the screen centre, so (50, 25) in canvas units. The
        // smaller rectangle is centred 50 units to the right, which leaves (0, 25) in its own
        // space.
        Assert.True(LayoutRectUtility.ScreenPointToLocalPointInRectangle(canvas.LayoutRect!, new Vector2(640, 1250), null, out var local));
        AssertClose(new Vector3(50, 25, 0), new Vector3(local, 0));
        Assert.True(LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(640, 1250), null, out local));
        AssertClose(new Vector3(0, 25, 0), new Vector3(local, 0));
        // The right edge is 540 + (50 + 50) * 2 = 740 and counts as inside; one pixel further does
        // not.
        Assert.True(LayoutRectUtility.RectangleContainsScreenPoint(rect, new Vector2(740, 1300), null)); // the corner
        Assert.False(LayoutRectUtility.RectangleContainsScreenPoint(rect, new Vector2(741, 1300), null));
    }

    [Fact]
    public void Screen_point_to_local_point_through_a_camera()
    {
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(5, 0, -3);
        var cam = camObj.AddComponent<Camera>();
        var canvas = MakeCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 10;
        canvas.UpdatePlacement();
        var root = canvas.LayoutRect!;
        // The camera is not turned, so a plane 10 ahead of z = -3 lies at z = 7.
        AssertClose(new Vector3(5, 0, 7), root.Position);

        Assert.True(LayoutRectUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(540, 1200), cam, out var local));
        AssertClose(Vector3.Zero, new Vector3(local, 0));
        Assert.True(LayoutRectUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(1080, 2400), cam, out local));
        AssertClose(new Vector3(540, 1200, 0), new Vector3(local, 0));

        var rect = Add<Image>(canvas, "r", new Vector2(200, 200), new Vector2(-300, 0)).SceneObject.LayoutRect!;
        // At scale 1 the rectangle is centred on x = 540 - 300 = 240 and reaches 100 to each side,
        // so 339 is just inside its right edge.
        Assert.True(LayoutRectUtility.RectangleContainsScreenPoint(rect, new Vector2(240 + 99, 1200), cam));
        Assert.False(LayoutRectUtility.RectangleContainsScreenPoint(rect, new Vector2(540, 1200), cam));
        // Without the camera the same point means something else entirely.
        Assert.False(LayoutRectUtility.RectangleContainsScreenPoint(rect, new Vector2(240 + 99, 1200), null));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
