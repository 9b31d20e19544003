using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// Feeds a recording into the frame loop: each frame, right after the backend polled, every event that is due is
/// applied to its pointer, so the event system and scripts see it in that frame as they would a real press. While a
/// replay runs the window's own mouse is not read (<see cref="PointerInput.Driven"/>), so a stray mouse cannot
/// disturb a play-through.
/// </summary>
public sealed class InputReplay : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly IReadOnlyList<InputEvent> events;
    private readonly Action hook;
    private int next;
    private int frames;
    private double elapsed;

    private InputReplay(EngineRuntime runtime, IReadOnlyList<InputEvent> events)
    {
        this.runtime = runtime;
        this.events = events;
        hook = Apply;
    }

    /// <summary>Starts replaying from the next frame on; frames and times in the file count from here.</summary>
    public static InputReplay Start(EngineRuntime runtime, IReadOnlyList<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(events);
        var replay = new InputReplay(runtime, events);
        PointerInput.For(runtime).Driven = true;
        runtime.AddPhaseHook(FramePhase.AfterPoll, replay.hook);
        return replay;
    }

    /// <summary>Whether every event has been applied.</summary>
    public bool Finished => next >= events.Count;

    public event Action? Completed;

    private void Apply()
    {
        // Unscaled game time, so a replay under a fixed clock is the same on every machine and a script's time
        // scale does not stretch the recording.
        if (frames > 0)
            elapsed += runtime.Time.UnscaledDeltaTime;
        var input = PointerInput.For(runtime);
        while (next < events.Count)
        {
            var e = events[next];
            // Times are written to 0.1 ms and frame times are single precision: allow for both.
            bool due = e.Time is { } t ? t <= elapsed + 1e-4 : e.Frame <= frames;
            if (!due)
                break;
            var pointer = input.GetPointer(e.Pointer);
            if (e.Down)
                pointer.Press(e.Position);
            else
                pointer.Release(e.Position);
            next++;
            if (next == events.Count)
                Completed?.Invoke();
        }
        frames++;
    }

    public void Dispose()
    {
        // A replay may outlive the run it drove; a runtime that has ended needs nothing undone.
        if (runtime.IsDisposed)
            return;
        runtime.RemovePhaseHook(FramePhase.AfterPoll, hook);
        PointerInput.For(runtime).Driven = false;
    }
}
