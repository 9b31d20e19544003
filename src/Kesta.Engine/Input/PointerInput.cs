using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// The pointers of a runtime, in screen pixels from the bottom-left: the mouse (id 0, always there) and any touch
/// pointers that real or recorded input adds. The members without an id speak for the mouse. The backend writes
/// it while polling, a replay right after; tests write it directly between frames.
/// </summary>
/// <remarks>
/// Besides each pointer's state, every press, release and move joins a queue in the order it arrived. A frame's
/// events (<see cref="Events"/>) are those that arrived before it first asked for them: everything the backend and a
/// replay delivered since the frame before (taken at the frame's end if nothing asked sooner). The event system,
/// scripts and a recorder all see the same list in a frame, and an event that arrives later in the frame belongs
/// to the next.
/// </remarks>
public sealed class PointerInput
{
    /// <summary>Events kept for a frame that nobody has asked for yet; past it the oldest are dropped.</summary>
    public const int QueueLimit = 4096;

    private readonly List<Pointer> pointers;
    // Sized for a busy frame, so that steady play grows neither list.
    private readonly List<PointerEvent> pending = new(64);
    private readonly List<PointerEvent> frameEvents = new(64);
    private readonly EngineRuntime runtime;
    private int frameOfEvents = -1;

    private PointerInput(EngineRuntime runtime)
    {
        this.runtime = runtime;
        pointers = new() { new Pointer(0, this) };
        // A frame that nobody asked still has its events: they are taken at its end, and do not pass into the next.
        runtime.AddPhaseHook(FramePhase.EndOfFrame, () => _ = Events);
    }

    public static PointerInput For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.GetService<PointerInput>();
        if (input is null)
        {
            input = new PointerInput(runtime);
            runtime.SetService(input);
        }
        return input;
    }

    /// <summary>This frame's presses, releases and moves of every pointer, in the order they arrived.</summary>
    public IReadOnlyList<PointerEvent> Events
    {
        get
        {
            int frame = runtime.Time.FrameCount;
            if (frame != frameOfEvents)
            {
                frameOfEvents = frame;
                frameEvents.Clear();
                frameEvents.AddRange(pending);
                pending.Clear();
            }
            return frameEvents;
        }
    }

    internal void Queue(PointerEvent e)
    {
        if (pending.Count == QueueLimit) pending.RemoveAt(0);
        pending.Add(e);
    }

    public static PointerInput Current => For(EngineRuntime.RequireCurrent());

    /// <summary>The mouse.</summary>
    public Pointer Mouse => pointers[0];

    /// <summary>
    /// Set while something other than the device drives the pointers (a replayed recording); the backend then leaves
    /// them alone when it polls.
    /// </summary>
    public bool Driven { get; set; }

    /// <summary>Every pointer, the mouse first, then touches in the order they appeared.</summary>
    public IReadOnlyList<Pointer> Pointers => pointers;

    /// <summary>The pointer with this id, added (not pressed, at the origin) when it is new.</summary>
    public Pointer GetPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return pointers[i];
        var p = new Pointer(id, this);
        pointers.Add(p);
        return p;
    }

    public Vector2 Position { get => Mouse.Position; set => Mouse.Position = value; }

    /// <summary>Whether the mouse button is held now.</summary>
    public bool IsPressed => Mouse.IsPressed;

    /// <summary>Whether the mouse is over the screen at all (false while it is outside the window).</summary>
    public bool IsPresent { get => Mouse.IsPresent; set => Mouse.IsPresent = value; }

    public void Press(Vector2 position) => Mouse.Press(position);

    public void Release(Vector2 position) => Mouse.Release(position);

    /// <summary>Turns the mouse wheel by whole or fractional notches (y positive away from the user).</summary>
    public void Scroll(Vector2 notches) => Mouse.Scroll(notches);

    /// <summary>Sets the mouse button state from a device that reports only whether it is held.</summary>
    public void SetState(Vector2 position, bool pressed)
    {
        if (pressed) Press(position);
        else Release(position);
        Position = position;
    }
}
