namespace Kesta.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame (its last frame as a touch).</summary>
    Ended,

    /// <summary>The pointer went away while down (the mouse left the window, say).</summary>
    Canceled,
}
