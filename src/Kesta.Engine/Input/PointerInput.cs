using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// The one pointer of a runtime (the mouse on the desktop, a finger on a phone), in screen pixels from the
/// bottom-left. The backend writes it while polling; tests write it directly between frames.
/// </summary>
public sealed class PointerInput
{
    public static PointerInput For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var input = runtime.GetService<PointerInput>();
        if (input is null)
        {
            input = new PointerInput();
            runtime.SetService(input);
        }
        return input;
    }

    public static PointerInput Current => For(EngineRuntime.RequireCurrent());

    public Vector2 Position { get; set; }

    /// <summary>
    /// Set while something other than the device drives the pointer (a replayed recording); the backend then leaves
    /// the pointer alone when it polls.
    /// </summary>
    public bool Driven { get; set; }

    /// <summary>Whether the button is held now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Presses and releases since the event system last looked, so a press and release within one frame both count.</summary>
    internal int PendingPresses;
    internal int PendingReleases;

    /// <summary>Whether a pointer is over the screen at all (false while it is outside the window).</summary>
    public bool IsPresent { get; set; } = true;

    public void Press(Vector2 position)
    {
        Position = position;
        if (IsPressed) return;
        IsPressed = true;
        PendingPresses++;
    }

    public void Release(Vector2 position)
    {
        Position = position;
        if (!IsPressed) return;
        IsPressed = false;
        PendingReleases++;
    }

    /// <summary>Sets the button state from a device that reports only whether it is held.</summary>
    public void SetState(Vector2 position, bool pressed)
    {
        if (pressed) Press(position);
        else Release(position);
        Position = position;
    }
}
