using System.Numerics;

namespace Kesta.Engine.Input;

/// <summary>
/// One thing a pointer did, where it was then (screen pixels from the bottom-left). The pointer input keeps them in
/// the order they arrived, so a press and a release between two frames are both seen, each at its own place.
/// </summary>
public readonly record struct PointerEvent(int Pointer, PointerEventKind Kind, Vector2 Position);
