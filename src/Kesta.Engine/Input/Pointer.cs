using System.Numerics;

namespace Kesta.Engine.Input;

/// <summary>
/// One pointer: the mouse, or one finger of recorded or real touch input, in screen pixels from the bottom-left.
/// Presses and releases are counted as they arrive, so a press and a release within one frame both reach the event
/// system.
/// </summary>
public sealed class Pointer
{
    internal Pointer(int id) => Id = id;

    /// <summary>0 for the mouse; touch pointers carry their own ids.</summary>
    public int Id { get; }

    public Vector2 Position { get; set; }

    /// <summary>Whether the button (or finger) is down now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the pointer is over the screen at all (false while the mouse is outside the window).</summary>
    public bool IsPresent { get; set; } = true;

    /// <summary>Wheel movement since the event system last looked: y positive away from the user, in wheel notches.</summary>
    public Vector2 PendingScroll { get; set; }

    internal int PendingPresses;
    internal int PendingReleases;

    // Counted from the start and never reset: touches compare them frame to frame without taking the event system's.
    internal int PressTotal;
    internal int ReleaseTotal;

    public void Press(Vector2 position)
    {
        Position = position;
        if (IsPressed) return;
        IsPressed = true;
        PendingPresses++;
        PressTotal++;
    }

    public void Release(Vector2 position)
    {
        Position = position;
        if (!IsPressed) return;
        IsPressed = false;
        PendingReleases++;
        ReleaseTotal++;
    }

    /// <summary>Adds wheel notches (several arrivals within a frame add up).</summary>
    public void Scroll(Vector2 notches) => PendingScroll += notches;
}
