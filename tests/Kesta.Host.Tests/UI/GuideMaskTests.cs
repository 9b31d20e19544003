/*
 * Checks the tutorial mask that darkens the screen around one control, as a script uses it. The
 * constructor builds a root canvas with a button and a stretched overlay that carries the mask.
 * The scripts start with the Mask prelude, change the mask through its methods and report the two
 * shader values that describe the open area, while ClicksAt sends real pointer presses and counts
 * what the button receives. Drawing and input are separate here: the shape decides what is seen,
 * and the penetrate target decides which presses pass.
 */
using System.Numerics;
using Kesta.Engine.Input;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>The tutorial highlight driven from a script: mask properties in canvas coordinates, and presses through the target.</summary>
public sealed class GuideMaskTests : UiScriptHost
{
    private readonly Button button;
    private readonly SceneObject overlay;
    /// <summary>
    /// Grows over the whole test, so checks compare it before and after a press instead of reading
    /// it directly.
    /// </summary>
    private int clicks;

    public GuideMaskTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas", layout: true);
        canvasObject.AddComponent<Canvas>().UpdatePlacement();
        canvasObject.AddComponent<GraphicRaycaster>();

        // A 200-unit square control whose centre sits at canvas point (100, 50).
        var control = new SceneObject("Play", layout: true);
        control.Transform.SetParent(canvasObject.Transform, false);
        control.LayoutRect!.SizeDelta = new Vector2(200, 200);
        control.LayoutRect.AnchoredPosition = new Vector2(100, 50);
        control.AddComponent<Image>();
        button = control.AddComponent<Button>();
        button.Clicked += () => clicks++;

        // Shares the button's parent and is added after it, so it lies over the button and takes
        // the press first.
        overlay = new SceneObject("Overlay", layout: true);
        overlay.Transform.SetParent(canvasObject.Transform, false);
        overlay.LayoutRect!.AnchorMin = Vector2.Zero;
        overlay.LayoutRect.AnchorMax = Vector2.One;
        // Deliberately not zero: creating a mask must reset it, so that the overlay fits its
        // anchors exactly, and the circle test checks this.
        overlay.LayoutRect.SizeDelta = new Vector2(30, 30);
        overlay.AddComponent<RawImage>().Material = new Material(ShaderNames.UIMask);
        overlay.AddComponent<GuideMask>();
    }

    /// <summary>
    /// Finds the objects anew on each run, as locals end with their chunk. The text from state is
    /// the mask type followed by _Origin: type 0 is a circle with its centre in x and y and its
    /// radius in z, and type 1 is a rectangle with one corner in x and y and the opposite one in z
    /// and w.
    /// </summary>
    private const string Mask = """
        local mask = CS.SceneObject.Find('Overlay'):GetComponent('GuideMask')
        local mat = CS.SceneObject.Find('Overlay'):GetComponent('RawImage').Material
        local play = CS.SceneObject.Find('Play').LayoutRect
        local function state() local o = mat:GetVector('_Origin')
          return string.format('%g (%.2f, %.2f, %.2f, %.2f)', mat:GetFloat('_MaskType'), o.x, o.y, o.z, o.w) end

        """;

    [Fact]
    public void A_circle_around_a_square_control_passes_through_its_corners()
    {
        // Covers both overloads. With a control, the number is added to the radius worked out from
        // its size; with a point, it is the radius itself, and the point's z, 99 here, is ignored.
        var text = Run(Mask + """
            local out = {}
            local c = mask:GetTargetCenter(play)
            out[#out + 1] = string.format('centre (%g, %g) rad %.4f', c.x, c.y, mask:GetTargetRad(play))
            mask:CreateCircleMask(play, 0) out[#out + 1] = state()
            mask:CreateCircleMask(play, 10) out[#out + 1] = state()
            mask:CreateCircleMask(CS.Vector3(-5, 7, 99), 33) out[#out + 1] = state()
            return table.concat(out, ' | ')
            """);
        // Half the diagonal of the 200-unit square, about 141.42, which is the smallest circle
        // around the centre that holds the corners. With the margin of 10 it becomes 151.42.
        float r = 200 * MathF.Sqrt(2) / 2;
        Assert.Equal($"centre (100, 50) rad {r:F4} | 0 (100.00, 50.00, {r:F2}, 0.00) | 0 (100.00, 50.00, {r + 10:F2}, 0.00) | 0 (-5.00, 7.00, 33.00, 0.00)", text);
        // The overlay now covers exactly what its anchors span.
        Assert.Equal(Vector2.Zero, overlay.LayoutRect!.SizeDelta);
    }

    /// <summary>
    /// The values must equal those for an overlay directly under the root canvas. Measured from the
    /// popup, which sits at (-120, 80), the centre would come out as (220, -30) and the opening
    /// would miss the control.
    /// </summary>
    [Fact]
    public void In_a_nested_canvas_the_mask_measures_from_the_root_canvas_pivot_that_the_overlay_draws_with()
    {
        // A nested canvas off to one side, holding the overlay: the open area still lands on the control.
        var nested = new SceneObject("Popup", layout: true);
        nested.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        nested.LayoutRect!.SizeDelta = new Vector2(300, 400);
        nested.LayoutRect.AnchoredPosition = new Vector2(-120, 80);
        nested.AddComponent<Canvas>();
        overlay.Transform.SetParent(nested.Transform, false);
        var text = Run(Mask + """
            mask:CreateCircleMask(play, 0)
            local circle = state()
            mask:CreateRectangleMask(play)
            return circle .. ' | ' .. state()
            """);
        Assert.Equal($"0 (100.00, 50.00, {200 * MathF.Sqrt(2) / 2:F2}, 0.00) | 1 (0.00, -50.00, 200.00, 150.00)", text);
    }

    /// <summary>
    /// For the control the corners are the lower left, (100 - 100, 50 - 100), and the upper right,
    /// (200, 150). Two given points are stored as they come, even when the first is the larger one.
    /// Clearing zeroes _Origin only and leaves type 1.
    /// </summary>
    [Fact]
    public void Rectangles_keep_their_corner_order_and_a_clear_keeps_the_mask_type()
    {
        var text = Run(Mask + """
            local out = {}
            mask:CreateRectangleMask(play) out[#out + 1] = state()
            mask:ClearMaskArea() out[#out + 1] = state()
            mask:CreateRectangleMask(CS.Vector3(50, 40, 0), CS.Vector3(-10, -20, 0)) out[#out + 1] = state()
            return table.concat(out, ' | ')
            """);
        Assert.Equal("1 (0.00, -50.00, 200.00, 150.00) | 1 (0.00, 0.00, 0.00, 0.00) | 1 (50.00, 40.00, -10.00, -20.00)", text);
    }

    private int ClicksAt(Vector2 canvasPoint)
    {
        // Canvas points count from the middle of the screen and pointer positions from its corner,
        // so half the screen size is added. This takes one canvas unit as one pixel.
        var p = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f) + canvasPoint;
        var pointer = PointerInput.For(Runtime);
        int before = clicks;
        // Press and release each get a frame of their own, so that the event system sees both
        // states; a click needs the two.
        pointer.Press(p);
        Step();
        pointer.Release(p);
        Step();
        return clicks - before;
    }

    /// <summary>
    /// The steps build on each other, since the mask keeps its shape and its target from one Run to
    /// the next.
    /// </summary>
    [Fact]
    public void Presses_reach_the_target_only_where_it_lies_and_only_while_it_is_set()
    {
        // No target: the overlay takes every press, inside the open area too.
        Run(Mask + "mask:CreateCircleMask(play, -60) return ''");
        Assert.Equal(0, ClicksAt(new Vector2(100, 50)));

        Run(Mask + "mask:SetRaycastPenetrateTarget(play) return ''");
        // The margin of -60 leaves a radius of about 81.42. The next point, (195, 145), is 95
        // units off the centre on both axes, about 134 away: outside the circle but inside the
        // square.
        Assert.Equal(1, ClicksAt(new Vector2(100, 50)));
        // The control's corner lies outside the shrunken circle and still reaches it.
        Assert.Equal(1, ClicksAt(new Vector2(195, 145)));
        Assert.Equal(0, ClicksAt(new Vector2(-300, 50)));
        // True means that the overlay takes the press, as it does 300 units to the left of the
        // centre; false over the target lets the press fall through to the button.
        Assert.Equal("true false", Run(Mask + """
            local centre = CS.Vector2(CS.ScreenInfo.Width / 2, CS.ScreenInfo.Height / 2)
            return tostring(mask:IsRaycastLocationValid(centre + CS.Vector2(-300, 0), nil)) .. ' ' .. tostring(mask:IsRaycastLocationValid(centre + CS.Vector2(100, 50), nil))
            """));

        Run(Mask + "mask:ClearRaycastPenetrateTarget() return ''");
        Assert.Equal(0, ClicksAt(new Vector2(100, 50)));
    }

    [Fact]
    public void A_mask_on_an_object_without_a_raw_image_is_a_clear_script_error()
    {
        // Has a mask but no RawImage. The failure must surface as a Lua error that names the
        // object, so that a script author can find it.
        var bare = new SceneObject("Bare", layout: true);
        bare.Transform.SetParent(overlay.Transform.Parent, false);
        bare.AddComponent<GuideMask>();
        var e = Fails("CS.SceneObject.Find('Bare'):GetComponent('GuideMask'):CreateCircleMask(CS.Vector3(0, 0, 0), 10)");
        Assert.Contains("The guide mask on 'Bare' has no raw image to draw the overlay with.", e.LuaMessage);
        // A string fits neither the control overload nor the point overload, so the call is
        // refused before the mask changes.
        Assert.Contains("invalid arguments to GuideMask.CreateCircleMask!", Fails(Mask + "mask:CreateCircleMask('play', 1)").LuaMessage);
        // After both failures the proper overlay must still accept a mask.
        Assert.Equal("0 (1.00, 2.00, 3.00, 0.00)", Run(Mask + "mask:CreateCircleMask(CS.Vector3(1, 2, 0), 3) return state()"));
    }
}
