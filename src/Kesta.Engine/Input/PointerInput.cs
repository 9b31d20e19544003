using System.Numerics;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// The pointers of a runtime, in screen pixels from the bottom-left: the mouse (id 0, always there) and any touch
/// pointers that real or recorded input adds. The members without an id speak for the mouse. The backend writes
/// it while polling; tests write it directly between frames.
/// </summary>
public sealed class PointerInput
{
    private readonly List<Pointer> pointers = new() { new Pointer(0) };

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
        var p = new Pointer(id);
        pointers.Add(p);
        return p;
    }

    /// <summary>Forgets a touch pointer once its finger is lifted and the event system has seen that; the mouse stays.</summary>
    public void RemovePointer(int id)
    {
        for (int i = 1; i < pointers.Count; i++)
            if (pointers[i].Id == id) { pointers.RemoveAt(i); return; }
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
