using System.Numerics;

namespace Kesta.Engine.Input;

/// <summary>
/// One recorded change of a pointer: where it is and whether it is down, at a frame or at a time, both counted from
/// the moment the recording (or replay) began.
/// </summary>
/// <param name="Frame">Frames since the start; used when <paramref name="Time"/> is null.</param>
/// <param name="Time">Seconds of unscaled game time since the start, or null for frame-timed events.</param>
public readonly record struct InputEvent(int Frame, double? Time, int Pointer, Vector2 Position, bool Down);
