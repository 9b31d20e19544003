namespace Kesta.Engine.Raylib.Window;

/// <summary>How the window backend runs.</summary>
public sealed class RaylibBackendOptions
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Kesta";

    /// <summary>Largest window height in pixels at start; the phone screen is scaled down to fit it.</summary>
    public int MaxWindowHeight { get; init; } = 960;

    /// <summary>Frame (1-based) whose picture is written to <see cref="ScreenshotPath"/>; 0 for none.</summary>
    public int ScreenshotFrame { get; init; }

    /// <summary>
    /// The size the phone screen is drawn at, as a fraction of its full resolution (0 &lt; scale &lt;= 1); null (the
    /// default) draws it at the size the window shows it, never above full resolution. The game sees the full
    /// resolution either way; screenshots are always written at it.
    /// </summary>
    public float? RenderScale { get; init; }

    /// <summary>Where the PNG of <see cref="ScreenshotFrame"/> goes, at the screen's full resolution.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames follow each other at this fixed step instead of the wall clock (for repeatable runs); 0 for real time.</summary>
    public double FixedStep { get; init; }

    /// <summary>
    /// With a <see cref="FixedStep"/>, frames are also shown at that pace in real time (a replay watched in the
    /// window), rather than as fast as the machine goes. Game time is the fixed step either way.
    /// </summary>
    public bool PaceFixedStep { get; init; }

    /// <summary>Quit right after the screenshot was written.</summary>
    public bool QuitAfterScreenshot { get; init; } = true;

    /// <summary>Open the window hidden (tests and screenshots under a virtual display).</summary>
    public bool Hidden { get; init; }

    /// <summary>Play the mix on the sound device when one opens (when none does, a warning and silence on the real clock).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// How long the window goes without being given the frame again while nothing in it changes. Without a
    /// compositor, a window uncovered by another one stays unpainted until it is given a frame; this bounds how long,
    /// at a small share of presenting every frame (which, under a software rasteriser, costs more than all the rest
    /// of an idle frame).
    /// </summary>
    public TimeSpan RepaintInterval { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Starts with the developer overlay (F3) shown.</summary>
    public bool ShowOverlay { get; init; }
}
