using System.Numerics;

namespace Kesta.Engine.Input;

/// <summary>
/// One pointer: the mouse, or one finger of recorded or real touch input, in screen pixels from the bottom-left.
/// Its state changes as presses, releases and moves arrive, and each one also joins its input's queue of events
/// (<see cref="PointerInput.Events"/>), so a press and a release within one frame both reach the event system.
/// </summary>
public sealed class Pointer
{
    private readonly PointerInput? owner;
    private Vector2 position;

    internal Pointer(int id, PointerInput? owner = null)
    {
        Id = id;
        this.owner = owner;
    }

    /// <summary>0 for the mouse; touch pointers carry their own ids.</summary>
    public int Id { get; }

    /// <summary>Where the pointer is; setting a new place queues a move.</summary>
    public Vector2 Position
    {
        get => position;
        set
        {
            if (value == position) return;
            position = value;
            owner?.Queue(new PointerEvent(Id, PointerEventKind.Move, value));
        }
    }

    /// <summary>Whether the button (or finger) is down now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether the pointer is over the screen at all (false while the mouse is outside the window).</summary>
    public bool IsPresent { get; set; } = true;

    /// <summary>Wheel movement since the event system last looked: y positive away from the user, in wheel notches.</summary>
    public Vector2 PendingScroll { get; set; }

    // Counted from the start and never reset: touches compare them frame to frame without taking the event system's.
    internal int PressTotal;
    internal int ReleaseTotal;

    // A press or a release carries its own position: no separate move is queued for it.
    public void Press(Vector2 position)
    {
        this.position = position;
        if (IsPressed) return;
        IsPressed = true;
        PressTotal++;
        owner?.Queue(new PointerEvent(Id, PointerEventKind.Press, position));
    }

    public void Release(Vector2 position)
    {
        this.position = position;
        if (!IsPressed) return;
        IsPressed = false;
        ReleaseTotal++;
        owner?.Queue(new PointerEvent(Id, PointerEventKind.Release, position));
    }

    /// <summary>Adds wheel notches (several arrivals within a frame add up).</summary>
    public void Scroll(Vector2 notches) => PendingScroll += notches;
}
