namespace Kesta.Engine.Platform;

/// <summary>The clock the frame loop reads once at the start of each frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started, read for a new frame; never decreases.</summary>
    double NextFrame();
}
