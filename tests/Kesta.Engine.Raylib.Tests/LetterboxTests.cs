using System.Numerics;
using Kesta.Engine.Raylib.Window;
using Xunit;

namespace Kesta.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // window, mouse (top-left origin) -> screen point (bottom-left origin) on a 1080 x 2400 phone
    [InlineData(1000, 1000, 275, 1000, 0, 0)]        // bars left and right; bottom-left corner of the phone
    [InlineData(1000, 1000, 725, 0, 1080, 2400)]     // top-right corner
    [InlineData(1000, 1000, 500, 500, 540, 1200)]    // centre
    [InlineData(1000, 1000, 100, 500, -420, 1200)]   // over the left bar: outside the screen
    [InlineData(540, 2000, 270, 400, 540, 2400)]     // bars top and bottom (phone is 540 x 1200, offset 400)
    [InlineData(540, 2000, 270, 100, 540, 3000)]     // over the top bar: above the screen
    public void Window_points_map_to_screen_pixels_with_a_bottom_left_origin(int ww, int wh, float mx, float my, float sx, float sy)
    {
        var lb = Letterbox.Fit(ww, wh, 1080, 2400);
        var p = lb.WindowToScreen(new Vector2(mx, my));
        Assert.Equal(sx, p.X, 0.5f);
        Assert.Equal(sy, p.Y, 0.5f);
        var back = lb.ScreenToWindow(p);
        Assert.Equal(mx, back.X, 0.01f);
        Assert.Equal(my, back.Y, 0.01f);
    }
}
