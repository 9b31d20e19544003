/*
 * Puts the layout and camera components on simulated phone screens and checks the numbers they
 * produce. Phone applies a screen size, safe area and orientation, and it has to come before the
 * component is added, since the components read the screen when they start. The safe area tests
 * use anchors, which are fractions of the parent, while the cutout tests use offsets in pixels.
 * Expected values are written as the arithmetic behind them where that is short.
 */
using System.Numerics;
using Kesta.Engine;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;
using Xunit;

namespace Kesta.Host.Tests.UI;

/// <summary>Safe area, top cutout, design resolution and camera width on the phone shapes the components meet.</summary>
public sealed class ScreenAdaptationTests : UiScriptHost
{
    /// <summary>
    /// Without a safe area the whole screen counts as safe, so there are no insets.
    /// </summary>
    private void Phone(int width, int height, Rect? safeArea = null, ScreenOrientation orientation = ScreenOrientation.Portrait) =>
        Runtime.Screen.Apply(new DeviceProfile
        {
            Width = width,
            Height = height,
            SafeArea = safeArea ?? new Rect(0, 0, width, height),
            Orientation = orientation,
        });

    /// <summary>
    /// Returns the rectangle straight after adding the component, without a Step, because the
    /// anchors are set as it is added.
    /// </summary>
    private static LayoutRect WithSafeArea(string name = "Safe")
    {
        var o = new SceneObject(name, layout: true);
        o.AddComponent<SafeAreaRect>();
        return o.LayoutRect!;
    }

    /// <summary>
    /// An inset of 96 gives 48, and 48 / 1080 is about 0.044, taken off both ends. The divisor is
    /// the width even where the band runs along the height. Both portrait orientations put it at
    /// the bottom and top, landscape at the left and right.
    /// </summary>
    [Theory]
    [InlineData(96f, ScreenOrientation.Portrait, 0f, 48f / 1080f, 1f, 1f - 48f / 1080f)]
    [InlineData(96f, ScreenOrientation.PortraitUpsideDown, 0f, 48f / 1080f, 1f, 1f - 48f / 1080f)]
    [InlineData(96f, ScreenOrientation.LandscapeLeft, 48f / 1080f, 0f, 1f - 48f / 1080f, 1f)]
    [InlineData(0f, ScreenOrientation.Portrait, 0f, 0f, 1f, 1f)]
    public void The_safe_area_band_is_half_the_bottom_inset_over_the_width(float safeY, ScreenOrientation orientation,
        float minX, float minY, float maxX, float maxY)
    {
        Phone(1080, 2400, new Rect(0, safeY, 1080, 2400 - 2 * safeY), orientation);
        var rect = WithSafeArea();
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
        // The log lines carry the width, the height and half the inset, in that order. The half is
        // formatted with the invariant culture so that the test does not depend on the machine's
        // decimal sign.
        Assert.Equal(
            ["zmk GetCustomerSceneParam orientation: 1080", "zmk GetCustomerSceneParam orientation: 2400", "zmk GetCustomerSceneParam orientation: " + (safeY / 2).ToString(System.Globalization.CultureInfo.InvariantCulture)],
            LogSink.Messages(LogLevel.Information).Where(m => m.StartsWith("zmk GetCustomerSceneParam", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_anchors_are_computed_once_and_scripts_may_clear_or_replace_them()
    {
        Phone(1080, 2400, new Rect(0, 96, 1080, 2208));
        WithSafeArea("First");
        // After a rotation the cache still holds the portrait band.
        Phone(2400, 1080, new Rect(0, 96, 2400, 888), ScreenOrientation.LandscapeLeft);
        // Computed afresh, the landscape screen would give a band of 48 / 2400 on the x axis, so
        // this value can only come from the cache.
        Assert.Equal(new Vector2(0, 48f / 1080f), WithSafeArea("Second").AnchorMin);
        Assert.Equal("0.0 0.04444", Run("local c = CS.SafeAreaRect.cacheSafeArea return string.format('%.1f %.5f', c.X, c.Y)"));

        // An all-zero rectangle marks the cache as empty, so the next component computes its
        // anchors from the current screen.
        Run("CS.SafeAreaRect.cacheSafeArea = CS.Rect(0, 0, 0, 0) return ''");
        Assert.Equal(new Vector2(48f / 2400f, 0), WithSafeArea("Third").AnchorMin);
        // The four cached numbers are the minimum and then the maximum anchors, not a position and
        // a size: 0.9 and 0.8 come back unchanged as AnchorMax.
        Run("CS.SafeAreaRect.cacheSafeArea = CS.Rect(0.1, 0.2, 0.9, 0.8) return ''");
        var own = WithSafeArea("Fourth");
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f)), (own.AnchorMin, own.AnchorMax));
    }

    /// <summary>
    /// The inset is 2400 less the top of the safe area, and the edge moves by 40 less the inset:
    /// 2300 gives 100, and so -60.
    /// </summary>
    [Theory]
    [InlineData(2360f, 0f)]     // a 40-pixel inset: the top edge stays where it was
    [InlineData(2300f, -60f)]   // 100 pixels: 60 down
    [InlineData(2380f, 20f)]    // 20 pixels: 20 up
    public void A_top_cutout_moves_the_top_edge_by_the_inset_less_40(float safeTop, float offsetY)
    {
        Phone(1080, 2400, new Rect(0, 0, 1080, safeTop));
        var o = new SceneObject("Header", layout: true);
        o.LayoutRect!.SizeDelta = new Vector2(300, 200);
        o.AddComponent<ScreenCutoutFixed>();
        Step();
        Assert.Equal(new Vector2(0, offsetY), o.LayoutRect.OffsetMax);
    }

    /// <summary>
    /// Zero is a case of its own. The 40-pixel rule would push the edge 40 up, but here the
    /// position and size are both cleared. They start out non-zero so that the reset can be seen.
    /// </summary>
    [Fact]
    public void Without_a_top_inset_the_cutout_fix_puts_the_rectangle_back_on_its_anchors()
    {
        Phone(1080, 2400);
        var o = new SceneObject("Header", layout: true);
        o.LayoutRect!.SizeDelta = new Vector2(300, 200);
        o.LayoutRect.AnchoredPosition = new Vector2(5, 6);
        o.AddComponent<ScreenCutoutFixed>();
        Step();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (o.LayoutRect.AnchoredPosition, o.LayoutRect.SizeDelta));
    }

    /// <summary>
    /// At 1800 high, 1080x2400 is 810 wide. 1080x2640 would be only about 736 wide, and the
    /// expected 750 by 1833 keeps its shape instead. The width starts one higher and alternates on
    /// each resume, so the resolution really changes, while 720x1600 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, "811x1800 810x1800 811x1800")]
    [InlineData(1080, 2640, "751x1833 750x1833 751x1833")]
    [InlineData(720, 1600, "720x1600 720x1600 720x1600")]
    public void ScreenFit_sets_the_design_resolution_and_flips_its_width_on_each_resume(int width, int height, string expected)
    {
        Phone(width, height);
        new SceneObject("Fit").AddComponent<ScreenFit>();
        var seen = new List<string> { $"{ScreenInfo.Width}x{ScreenInfo.Height}" };
        for (int i = 0; i < 2; i++)
        {
            Runtime.Application.ReportPause(true);
            Runtime.Application.ReportPause(false);
            seen.Add($"{ScreenInfo.Width}x{ScreenInfo.Height}");
        }
        // Width and Height report the design resolution, which is what changes; CurrentResolution
        // must not follow it.
        Assert.Equal(expected, string.Join(' ', seen));
        // The display itself keeps its own resolution.
        Assert.Equal(new Resolution(width, height), ScreenInfo.CurrentResolution);
    }

    /// <summary>
    /// The screen of 1000x3000 has an aspect of 0.333. Multiplying tan(30°) by 1.25 gives half of
    /// 71.635°, which shows as much width as an aspect of 750 / 1800, about 0.417, does at 60°. At
    /// 1080x2400 the aspect is 0.45, already wider than that, so the angle stays.
    /// </summary>
    [Theory]
    [InlineData(1000, 3000, 71.635f)]
    [InlineData(1080, 2400, 60f)]
    public void A_narrow_screen_widens_the_camera_so_the_background_fits(int width, int height, float fov)
    {
        Phone(width, height);
        var o = new SceneObject("Main Camera");
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        o.AddComponent<FixedCameraToWidth>();
        Step();
        Assert.Equal(fov, camera.FieldOfView, 0.001f);
    }
}
