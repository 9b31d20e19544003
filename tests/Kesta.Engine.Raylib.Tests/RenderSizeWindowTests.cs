using Kesta.Testing;
using System.Numerics;
using Kesta.Engine.Platform;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

/// <summary>
/// The window draws the phone screen at the pixels it shows it at; the game and the screenshots still see the full
/// resolution.
/// </summary>
public sealed class RenderSizeWindowTests
{
    private static readonly DeviceProfile Phone = new() { Name = "phone", Width = 1080, Height = 2400, SafeArea = new Rect(0, 0, 1080, 2400) };

    public static TheoryData<float?, int, int> Sizes => new()
    {
        // The default window is at most 960 pixels high: 0.4 of the phone's screen.
        { null, 432, 960 },
        { 1f, 1080, 2400 },
        { 0.5f, 540, 1200 },
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_full_hd_phone_in_a_960_pixel_window_is_drawn_at_the_window_size_unless_a_scale_is_asked_for(float? scale, int width, int height)
    {
        using var scene = new WindowScene(Phone, renderScale: scale);
        // A box a quarter of the screen wide in the top-right corner, as the game lays it out at full resolution.
        var box = new Kesta.Engine.Scene.SceneObject("Box", layout: true);
        box.Transform.SetParent(scene.Canvas.Transform, false);
        box.LayoutRect!.SizeDelta = new Vector2(270, 600);
        box.LayoutRect.AnchoredPosition = new Vector2(405, 900);
        box.AddComponent<Image>().Color = new Color(1f, 0f, 0f);

        var shot = scene.Shot();
        Assert.Equal((width, height), scene.Backend.RenderSize);
        // What the window shows: the same picture at its own size.
        string shownPath = Path.Combine(Path.GetTempPath(), $"kesta-shown-{Guid.NewGuid():N}.png");
        scene.Backend.WriteShownImage(shownPath);
        var shown = new Pixels(StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shownPath), StbImageSharp.ColorComponents.RedGreenBlueAlpha));
        File.Delete(shownPath);
        Assert.Equal((width, height), (shown.Width, shown.Height));
        var shownRed = shown.Bounds(c => Pixels.Near(c, 255, 0, 0));
        Assert.NotNull(shownRed);
        Assert.InRange(shownRed.Value.XMin, width * 3 / 4 - 2, width * 3 / 4 + 2);
        Assert.InRange(shownRed.Value.YMin, height * 3 / 4 - 2, height * 3 / 4 + 2);
        Assert.InRange(shownRed.Value.XMax, width - 3, width - 1);
        Assert.InRange(shownRed.Value.YMax, height - 3, height - 1);
        Assert.Equal((1080, 2400), (scene.Runtime.Screen.Width, scene.Runtime.Screen.Height));
        // The screenshot is at the full resolution, with the box where the game put it.
        Assert.Equal((1080, 2400), (shot.Width, shot.Height));
        var red = shot.Bounds(c => Pixels.Near(c, 255, 0, 0));
        Assert.NotNull(red);
        Assert.InRange(red.Value.XMin, 808, 812);
        Assert.InRange(red.Value.XMax, 1077, 1080);
        Assert.InRange(red.Value.YMin, 1798, 1802);
        Assert.InRange(red.Value.YMax, 2397, 2400);
    }
}
