/*
 * Builds small canvases, renders them through WindowScene.Shot and judges the result by the colour
 * at computed pixels or by the bounds of one colour. Child and Backdrop make the objects, and Keep
 * stores the picture for a person to look at. The mask tests rely on fixed levels: the backdrop
 * shows as 204 where the mask is open and as 61 where the overlay darkens it. Pixel positions
 * count from the bottom-left, so a larger y is higher on the screen.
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

namespace Kesta.Engine.Raylib.Tests.UI;

/// <summary>
/// The guide mask, the text outline and underlay, the frame-rate label and the screen fit, drawn in a real window and
/// read back. With KESTA_KEEP_SHOTS set to a folder, each picture is kept there as well.
/// </summary>
public sealed class UiHelpersWindowTests
{
    /// <summary>
    /// 0.8 × 255 = 204, the value the tests expect for an uncovered backdrop; under black at 0.7
    /// alpha it becomes 0.3 × 204 = 61.
    /// </summary>
    private static readonly Color Grey = new(0.8f, 0.8f, 0.8f);

    /// <summary>
    /// Copies the file of the latest Shot, so call it before the next Shot overwrites that file.
    /// </summary>
    private static void Keep(WindowScene scene, string name) => scene.KeepLastShot(name + ".png");

    private static SceneObject Child(SceneObject parent, string name, Vector2 size, Vector2 at = default)
    {
        var o = new SceneObject(name, layout: true);
        o.Transform.SetParent(parent.Transform, false);
        o.LayoutRect!.SizeDelta = size;
        o.LayoutRect.AnchoredPosition = at;
        return o;
    }

    /// <summary>
    /// Add it before the other children: later siblings are drawn over earlier ones, so a backdrop
    /// made last would hide them. With the anchors on opposite corners, a size of zero fills the
    /// canvas exactly.
    /// </summary>
    private static SceneObject Backdrop(WindowScene scene)
    {
        var back = Child(scene.Canvas, "Backdrop", Vector2.Zero);
        back.LayoutRect!.AnchorMin = Vector2.Zero;
        back.LayoutRect.AnchorMax = Vector2.One;
        back.AddComponent<Image>().Color = Grey;
        return back;
    }

    [WindowFact]
    public void The_guide_mask_opens_a_circle_or_a_rectangle_around_a_button_and_darkens_the_rest()
    {
        using var scene = new WindowScene();
        Backdrop(scene);
        // A green 120 × 60 button whose centre is at canvas (50, 100): screen (250, 500) on the 400 × 800 screen.
        var button = Child(scene.Canvas, "Play", new Vector2(120, 60), new Vector2(50, 100));
        button.AddComponent<Image>().Color = new Color(0f, 1f, 0f);
        button.AddComponent<Button>();
        // Added last, so that it lies over both the backdrop and the button and darkens whatever
        // the mask leaves covered.
        var overlay = Child(scene.Canvas, "Overlay", new Vector2(40, 40));
        overlay.LayoutRect!.AnchorMin = Vector2.Zero;
        overlay.LayoutRect.AnchorMax = Vector2.One;
        overlay.AddComponent<RawImage>().Color = new Color(0f, 0f, 0f, 0.7f);
        var mask = overlay.AddComponent<GuideMask>();

        // The circle passes through the button's corners, widened by the offset: √(60² + 30²) + 10
        // = 77.1. The samples lie 64 (corner), 65 (open backdrop) and 100 (darkened) from the
        // centre.
        mask.CreateCircleMask(button.LayoutRect!, 10f);
        var px = scene.Shot();
        Keep(scene, "guide-mask-circle");
        Assert.True(Pixels.Near(px.At(250, 500), 0, 255, 0), $"button centre {px.At(250, 500)}");
        Assert.True(Pixels.Near(px.At(192, 472), 0, 255, 0), $"button corner {px.At(192, 472)}");
        // Inside the circle (radius about 77) but beside the button: the bright backdrop.
        Assert.True(Pixels.Near(px.At(250, 565), 204, 204, 204), $"open backdrop {px.At(250, 565)}");
        // Outside: darkened to about 30 % of the backdrop.
        Assert.True(Pixels.Near(px.At(250, 600), 61, 61, 61), $"darkened {px.At(250, 600)}");
        Assert.True(Pixels.Near(px.At(20, 20), 61, 61, 61), $"darkened corner {px.At(20, 20)}");

        mask.CreateRectangleMask(button.LayoutRect!);
        px = scene.Shot();
        Keep(scene, "guide-mask-rectangle");
        Assert.True(Pixels.Near(px.At(250, 500), 0, 255, 0), $"button centre {px.At(250, 500)}");
        Assert.True(Pixels.Near(px.At(192, 472), 0, 255, 0), $"button corner {px.At(192, 472)}");
        // Just outside the button's edge, inside the old circle: now darkened, as is the darkened button colour nowhere.
        Assert.True(Pixels.Near(px.At(250, 540), 61, 61, 61), $"above the button {px.At(250, 540)}");
        // 70 to the right of the centre: past the half width of 60, yet within the old circle's
        // 77.
        Assert.True(Pixels.Near(px.At(320, 500), 61, 61, 61), $"beside the button {px.At(320, 500)}");
        var open = px.Bounds(c => Pixels.Near(c, 0, 255, 0, 40));
        // The centre (250, 500) less half of 120 × 60 gives 190 and 470. The upper bounds are
        // inclusive, so 310 and 530 become 309 and 529. Darkened green, about 77, falls outside
        // the tolerance and is not counted.
        Assert.Equal((190, 470, 309, 529), open);
    }

    // A target anchored at the canvas's bottom-left corner, placed and sized in canvas units, on a canvas whose
    // reference resolution gives it the scale; the phone row's screen is fitted to 811 × 1800 a frame before.
    public static readonly TheoryData<string, float, Vector2, float, float> ScaledCanvases = new()
    {
        { "small", 0.75f, new Vector2(200, 600), 120, 0 },
        { "small", 1.5f, new Vector2(100, 300), 60, 0 },
        { "phone", 0.75f, new Vector2(365, 1107), 133, 8 },
    };

    /// <summary>
    /// The two small rows reach the same pixels from opposite scales: (200, 600) × 0.75 and (100,
    /// 300) × 1.5 are both (150, 450), with a half size of 45. A mask that ignored the scale would
    /// therefore miss in different directions.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(ScaledCanvases))]
    public void The_guide_mask_opens_at_the_target_on_a_canvas_scaled_by_a_reference_resolution(
        string device, float scale, Vector2 at, float size, float offset)
    {
        using var scene = device == "phone"
            ? new WindowScene(new DeviceProfile { Name = "phone", Width = 1080, Height = 2400, SafeArea = new Rect(0, 0, 1080, 2400) })
            : new WindowScene();
        if (device == "phone")
        {
            new SceneObject("Fit").AddComponent<ScreenFit>();
            // The fit must have run before the screen size is read, because the reference
            // resolution below is computed from it.
            scene.Runtime.Step();
        }
        var screen = scene.Runtime.Screen;
        Assert.Equal(device == "phone" ? 811 : 400, screen.Width);
        // The canvas was placed at scale 1 when it was made; the mask is built in the same frame as the change.
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        // Dividing by the wanted scale makes the canvas arrive at it: 800 / 0.75 is 1066.7 units,
        // shown on 800 pixels. Both axes have the same ratio.
        canvas.ReferenceResolution = new Vector2(screen.Width, screen.Height) / scale;
        canvas.MatchWidthOrHeight = 1f;
        Backdrop(scene);
        var target = Child(scene.Canvas, "Target", new Vector2(size, size), at);
        // With both anchors on the bottom-left corner, the anchored position is the target's
        // centre measured from there, so multiplying it by the scale gives screen pixels.
        target.LayoutRect!.AnchorMin = target.LayoutRect.AnchorMax = Vector2.Zero;
        target.AddComponent<Image>().Color = new Color(0f, 1f, 0f);
        var overlay = Child(scene.Canvas, "Overlay", Vector2.Zero);
        overlay.LayoutRect!.AnchorMin = Vector2.Zero;
        overlay.LayoutRect.AnchorMax = Vector2.One;
        overlay.AddComponent<RawImage>().Color = new Color(0f, 0f, 0f, 0.7f);
        var mask = overlay.AddComponent<GuideMask>();

        // Where the target lands in pixels from the bottom-left, its half size and the circle through its corners.
        var c = at * scale;
        // size / √2 is half the diagonal of the square target. The offset is in canvas units, so
        // it is scaled too: the phone row gives (94.05 + 8) × 0.75 = 76.5.
        float half = size / 2 * scale, radius = (size / MathF.Sqrt(2) + offset) * scale;
        (int, int) P(float x, float y) => ((int)MathF.Round(x), (int)MathF.Round(y));
        // A green of 0 or more selects a pure green check and ignores the grey argument; otherwise
        // all three channels must be near grey.
        void Expect((int X, int Y) p, int grey, string what, Pixels px, int green = -1)
        {
            var seen = px.At(p.X, p.Y);
            bool ok = green >= 0 ? Pixels.Near(seen, 0, green, 0) : Pixels.Near(seen, grey, grey, grey);
            Assert.True(ok, $"{device} at scale {scale}: {what} at {p} is {seen}");
        }

        mask.CreateCircleMask(target.LayoutRect, offset);
        var px = scene.Shot();
        Keep(scene, $"guide-mask-circle-{device}-{scale}");
        Expect(P(c.X, c.Y), 0, "target centre", px, green: 255);
        // Stops at 0.9 of the half size because with an offset of 0 the circle touches the corner
        // itself.
        Expect(P(c.X + 0.9f * half, c.Y + 0.9f * half), 0, "target corner", px, green: 255);
        // Halfway between the target's edge and the circle: (45 + 63.6) / 2 = 54.3 in the small
        // rows, about 9 pixels clear of either.
        Expect(P(c.X, c.Y + (half + radius) / 2), 204, "open backdrop beside the target", px);
        Expect(P(c.X, c.Y + radius + 12), 61, "just outside the circle", px);
        Expect(P(c.X - radius - 12, c.Y), 61, "left of the circle", px);
        // Where the target would lie at scale 1, and a far corner: darkened.
        Expect(P(at.X, at.Y), 61, "the unscaled position", px);
        Expect((20, 20), 61, "bottom-left corner", px);

        mask.CreateRectangleMask(target.LayoutRect);
        px = scene.Shot();
        Keep(scene, $"guide-mask-rectangle-{device}-{scale}");
        Expect(P(c.X, c.Y), 0, "target centre", px, green: 255);
        Expect(P(c.X, c.Y + half + 6), 61, "above the target", px);
        Expect(P(c.X + half + 6, c.Y), 61, "beside the target", px);
        Expect(P(at.X, at.Y), 61, "the unscaled position", px);
        var (x0, y0, x1, y1) = px.Bounds(p => Pixels.Near(p, 0, 255, 0, 40))!.Value;
        // The bounds are inclusive, so the right and top edges are one past x1 and y1. Edges can
        // fall between pixels, as at 273.75 - 49.875 = 223.875 in the phone row, hence the slack
        // of 1.5.
        Assert.InRange(x0, c.X - half - 1.5f, c.X - half + 1.5f);
        Assert.InRange(x1 + 1, c.X + half - 1.5f, c.X + half + 1.5f);
        Assert.InRange(y0, c.Y - half - 1.5f, c.Y - half + 1.5f);
        Assert.InRange(y1 + 1, c.Y + half - 1.5f, c.Y + half + 1.5f);
    }

    [WindowFact]
    public void Outlined_and_underlaid_text_draw_their_own_colours_around_the_glyphs()
    {
        using var scene = new WindowScene();
        Backdrop(scene);
        var outlined = scene.Label("OUTLINE", new Vector2(380, 120), 60);
        outlined.SceneObject.LayoutRect!.AnchoredPosition = new Vector2(0, 150);
        var outline = outlined.SceneObject.AddComponent<TextMeshProOutline>();
        var underlaid = scene.Label("UNDER", new Vector2(380, 120), 60);
        underlaid.SceneObject.LayoutRect!.AnchoredPosition = new Vector2(0, -150);
        var underlay = underlaid.SceneObject.AddComponent<TextMeshProOutline>();
        // A frame runs before the setters are called, so the next Shot has to show changes made to
        // existing labels.
        scene.Runtime.Step();
        outline.ToggleUnderlay(false);
        outline.SetOutlineColor(new Color(1f, 0f, 0f));
        outline.SetOutlineWidth(0.6f);
        outline.ToggleOutline(true);
        // Nothing toggles this component: its underlay must show once colour and width are set.
        underlay.SetUnderlayColor(new Color(0f, 0f, 1f));
        underlay.SetUnderlayWidth(0.8f);

        var px = scene.Shot();
        Keep(scene, "text-outline-underlay");
        static bool Red((int R, int G, int B) c) => c.R > 170 && c.G < 90 && c.B < 90;
        static bool Blue((int R, int G, int B) c) => c.B > 170 && c.R < 90 && c.G < 90;
        // The labels are 380 × 120, centred 150 above and below (200, 400). Counting inside these
        // boxes keeps one label's colours out of the other's result.
        var top = (X0: 10, Y0: 490, X1: 390, Y1: 610);
        var bottom = (X0: 10, Y0: 190, X1: 390, Y1: 310);
        int In((int X0, int Y0, int X1, int Y1) box, Func<(int R, int G, int B), bool> match) =>
            px.Where(match).Count(p => p.X >= box.X0 && p.X <= box.X1 && p.Y >= box.Y0 && p.Y <= box.Y1);
        Assert.True(In(top, Red) > 300, $"red outline pixels: {In(top, Red)}");
        Assert.True(In(top, Pixels.Ink) > 300, "white faces inside the outline");
        Assert.Equal(0, In(top, Blue));
        Assert.True(In(bottom, Blue) > 300, $"blue underlay pixels: {In(bottom, Blue)}");
        Assert.True(In(bottom, Pixels.Ink) > 300, "white faces over the underlay");
        Assert.Equal(0, In(bottom, Red));
    }

    [WindowFact]
    public void The_frame_rate_label_is_red_text_in_the_top_left_corner()
    {
        using var scene = new WindowScene();
        new SceneObject("Fps").AddComponent<FpsUpdater>();
        for (int i = 0; i < 40; i++) scene.Runtime.Step();
        var px = scene.Shot();
        Keep(scene, "fps-label");
        var red = px.Bounds(c => c.R > 150 && c.G < 80 && c.B < 80);
        Assert.NotNull(red);
        // y grows upwards, so text at the top ends near 799. Requiring y0 above 760 also keeps it
        // to a single line.
        var (x0, y0, x1, y1) = red.Value;
        // "FPS: 6x.xx" at size 30 from the top-left corner; the label's 100 × 100 box wraps nothing.
        Assert.True(x0 < 10 && y1 > 800 - 15 && y0 > 800 - 40 && x1 > 100, $"red text bounds {red}");
    }

    [WindowFact]
    public void ScreenFit_renders_the_phone_screen_at_811_by_1800_and_the_window_letterboxes_it()
    {
        using var scene = new WindowScene(new DeviceProfile { Name = "phone", Width = 1080, Height = 2400, SafeArea = new Rect(0, 0, 1080, 2400) });
        // Matching the height alone gives a scale of 1800 / 1800 = 1. Matching the width would
        // give 811 / 750 and make the square about 324 pixels wide.
        scene.Canvas.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(750, 1800);
        scene.Canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = 1f;
        Backdrop(scene);
        var square = Child(scene.Canvas, "Square", new Vector2(300, 300));
        square.AddComponent<Image>().Color = new Color(1f, 0f, 0f);
        new SceneObject("Fit").AddComponent<ScreenFit>();

        // This is the scene's first frame, so the fit, the canvas scale and the picture must all
        // agree within one step.
        var px = scene.Shot();
        Keep(scene, "screen-fit-811x1800");
        Assert.Equal((811, 1800), (px.Width, px.Height));
        Assert.Equal((811, 1800), (scene.Backend.Letterbox.ScreenWidth, scene.Backend.Letterbox.ScreenHeight));
        // A 300-unit square at a 1800-unit-high reference is 300 pixels, centred in the 811-pixel width.
        var (x0, y0, x1, y1) = px.Bounds(c => Pixels.Near(c, 255, 0, 0, 40))!.Value;
        Assert.InRange(x1 - x0 + 1, 299, 301);
        Assert.InRange(y1 - y0 + 1, 299, 301);
        // Adding 1 to the inclusive bounds gives the true middle: 811 / 2 = 405.5 and 1800 / 2 =
        // 900, each allowed one pixel either way.
        Assert.InRange((x0 + x1 + 1) / 2f, 404.5f, 406.5f);
        Assert.InRange((y0 + y1 + 1) / 2f, 899f, 901f);
        Assert.True(Pixels.Near(px.At(5, 5), 204, 204, 204));
    }
}
