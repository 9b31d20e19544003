/*
 * Looks up the current engine runtime anew on each access, so nothing read here is cached and
 * values follow a change of runtime.
 */
namespace Kesta.Engine.Platform;

/// <summary>Static view of the current runtime's <see cref="ScreenModel"/>.</summary>
public static class ScreenInfo
{
    private static ScreenModel Model => EngineRuntime.RequireCurrent().Screen;

    public static int Width => Model.Width;
    public static int Height => Model.Height;
    public static Rect SafeArea => Model.SafeArea;
    public static ScreenOrientation Orientation => Model.Orientation;
    public static float Dpi => Model.Dpi;
    public static Resolution CurrentResolution => Model.CurrentResolution;

    /// <summary>
    /// Both sizes must be positive; setting the size already in effect raises no Changed event.
    /// </summary>
    public static void SetResolution(int width, int height) => Model.SetResolution(width, height);
}
