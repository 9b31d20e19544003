using System.Numerics;

namespace Kesta.Engine.Raylib.Window;

/// <summary>
/// Where the phone screen sits inside the window: scaled uniformly to fit, centred, bars on the spare sides.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int ScreenWidth, int ScreenHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(screenWidth), "The screen size must be positive.");
        float scale = MathF.Min(Math.Max(windowWidth, 1) / (float)screenWidth, Math.Max(windowHeight, 1) / (float)screenHeight);
        float w = screenWidth * scale, h = screenHeight * scale;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, scale, screenWidth, screenHeight);
    }

    public float Width => ScreenWidth * Scale;

    public float Height => ScreenHeight * Scale;

    /// <summary>
    /// A window point (top-left origin, window pixels) in screen pixels with the engine's bottom-left origin.
    /// Points over the bars map outside 0..size, so a press there hits nothing.
    /// </summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(x, ScreenHeight - yDown);
    }

    public Vector2 ScreenToWindow(Vector2 screen)
        => new(OffsetX + screen.X * Scale, OffsetY + (ScreenHeight - screen.Y) * Scale);
}
