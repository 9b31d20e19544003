using System.Numerics;

namespace Kesta.Engine.Input;

/// <summary>One finger on the screen during one frame, in screen pixels from the bottom-left (a copy: it does not change later).</summary>
public struct Touch
{
    /// <summary>The finger's id, the same for as long as it stays down; the mouse is 0.</summary>
    public int FingerId;

    public Vector2 Position;

    /// <summary>Movement since the last frame.</summary>
    public Vector2 DeltaPosition;

    /// <summary>Seconds since the last frame's report of this touch.</summary>
    public float DeltaTime;

    /// <summary>1 for a first tap; one more for each quick tap at the same spot that follows.</summary>
    public int TapCount;

    public TouchPhase Phase;

    public TouchType Type;

    /// <summary>1 while down; the input devices here do not measure pressure.</summary>
    public float Pressure;

    public override readonly string ToString() =>
        FormattableString.Invariant($"Touch({FingerId}, {Phase}, {Position.X}, {Position.Y})");
}
