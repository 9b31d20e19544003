namespace Kesta.Engine.Platform;

public sealed partial class EngineRuntime
{
    /// <summary>Whether the frame loop is inside <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Whether the quit sequence has run; no further frames run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Plugs a subsystem's step into the frame at <paramref name="phase"/>; hooks of a phase run in the order added.</summary>
    public void AddPhaseHook(FramePhase phase, Action hook) => AddHookCore(phase, hook);

    /// <summary>As <see cref="AddPhaseHook(FramePhase, Action)"/>; the profiler counts the hook's time as <paramref name="timedAs"/>.</summary>
    public void AddPhaseHook(FramePhase phase, Action hook, Kesta.Engine.Diagnostics.ProfilePhase timedAs) => AddHookCore(phase, hook, (int)timedAs);

    public void RemovePhaseHook(FramePhase phase, Action hook) => RemoveHookCore(phase, hook);

    /// <summary>Runs one frame. Returns false once the runtime has quit.</summary>
    public bool Step() => StepCore();

    /// <summary>
    /// When set, the wait between frames ends as soon as background work posts its completion, and a frame that ran
    /// such completions is followed at once by the next (what they started is often checked once a frame), so a chain
    /// of loads and requests (a boot) moves on without losing a frame at each step. The frame rate is then not held.
    /// </summary>
    public bool WakeOnBackgroundWork { get; set; }

    /// <summary>The backends' wait between frames: <paramref name="left"/> of the frame's time, or less when woken.</summary>
    public void WaitBetweenFrames(TimeSpan left)
    {
        if (!WakeOnBackgroundWork)
            Thread.Sleep(left);
        else if (drainedThisFrame == 0)
            Dispatcher.WaitForWork(left);
    }

    /// <summary>Runs frames until quit, or until <paramref name="maxFrames"/> frames have run (0: no limit). Returns the number run.</summary>
    public int Run(int maxFrames = 0) => RunCore(maxFrames);

    /// <summary>The immediate-mode GUI callbacks; the backend calls this at the end of its drawing.</summary>
    public void RunGuiPass() => Behaviours.RunGui();
}
