using System.Diagnostics;

namespace Kesta.Engine.Platform;

public sealed partial class EngineRuntime
{
    private double heldSeconds;
    private long holdStarted;

    /// <summary>Whether the frame loop is held (a debugger stopped the scripts inside a frame).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>
    /// Holds the game inside the current frame: until <see cref="EndHold"/>, the game's clock does not move (the real
    /// time that passes is left out of every later frame), and time-outs measured with <see cref="HoldClock"/> wait.
    /// </summary>
    public void BeginHold()
    {
        if (IsHeld)
            return;
        IsHeld = true;
        holdStarted = Stopwatch.GetTimestamp();
        HoldClock.Begin();
    }

    public void EndHold()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        heldSeconds += Stopwatch.GetElapsedTime(holdStarted).TotalSeconds;
        HoldClock.End();
    }

    /// <summary>While held: the window shows the last frame again and answers its events; nothing of the game runs.</summary>
    public void HoldFrame()
    {
        if (backendStarted)
            Backend.HoldFrame(this);
    }

    // Only a wall clock is corrected: a fixed-step clock does not see the time a hold took.
    private double FrameClockNow() => Backend.Clock is RealClock ? Backend.Clock.NextFrame() - heldSeconds : Backend.Clock.NextFrame();
}
