using Kesta.Engine;
using Kesta.Engine.Platform;
using Kesta.Engine.UI;

namespace Kesta.Host.Scripting;

/// <summary>
/// Script errors drawn over the game by the immediate-mode GUI: a failed reload as a banner at the top while the game
/// keeps drawing underneath, and an error screen (message and Lua traceback) when the scripts did not start or a
/// frame hook keeps failing. Text only, with a dark shadow so it reads over any frame.
/// </summary>
internal static class ScriptErrorOverlay
{
    /// <summary>A hook failing this many frames in a row is no passing glitch: the error screen comes up.</summary>
    public const int FailingFramesForScreen = 30;

    /// <summary>The key named on screen; the app binds it.</summary>
    public const string ReloadKey = "F6";

    private static readonly GuiStyle Banner = new() { FontSize = 22, TextColor = new Color(1f, 0.82f, 0.2f, 1f), WordWrap = true };
    private static readonly GuiStyle Screen = new() { FontSize = 20, TextColor = new Color(1f, 0.45f, 0.4f, 1f), WordWrap = true };
    private static readonly GuiStyle Title = new() { FontSize = 30, TextColor = new Color(1f, 0.3f, 0.3f, 1f) };
    private static readonly GuiStyle Shadow = new() { FontSize = 22, TextColor = new Color(0f, 0f, 0f, 1f), WordWrap = true };

    public static void Draw(LuaLooper looper)
    {
        float width = ScreenInfo.Width;
        float height = ScreenInfo.Height;
        // Readable on a phone-sized screen of any resolution: about 36 characters across a line of the banner.
        int size = Math.Max(16, (int)(width / 30));
        Banner.FontSize = size;
        Screen.FontSize = size;
        Title.FontSize = size * 3 / 2;
        if (ScreenText(looper) is { } screen)
        {
            Shadowed(new Rect(24, 40, width - 48, size * 2), "The scripts stopped", Title);
            Shadowed(new Rect(24, 40 + size * 3, width - 48, height - size * 8), screen, Screen);
            Shadowed(new Rect(24, height - size * 4, width - 48, size * 3), "Fix the script and save (with --watch), or press " + ReloadKey + " to reload", Banner);
            return;
        }
        if (looper.ReloadError is { } error)
            Shadowed(new Rect(16, 16, width - 32, height / 3), "Reload failed, the game runs on the old code:\n" + error, Banner);
    }

    /// <summary>The error screen's text, or null when the scripts run.</summary>
    public static string? ScreenText(LuaLooper looper)
    {
        if (looper.StartupError is { } start)
            return start;
        if (looper.FailingFrames >= FailingFramesForScreen && looper.LastFrameError is { } frame)
            return frame;
        return null;
    }

    private static void Shadowed(Rect at, string text, GuiStyle style)
    {
        Shadow.FontSize = style.FontSize;
        Shadow.WordWrap = style.WordWrap;
        Gui.Label(new Rect(at.X + 2, at.Y + 2, at.Width, at.Height), text, Shadow);
        Gui.Label(at, text, style);
    }
}
