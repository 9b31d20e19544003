using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// Writes what the pointers do to a recording: every press and release from the input's queue, in the order they
/// came (a click quicker than a frame is both), and each move while held (so drags replay), each with its frame and
/// time since the recorder started. Lines are flushed as they are written, so a
/// session that ends abruptly still leaves what it recorded.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly TextWriter writer;
    private readonly Action hook;
    private int frames;
    private double elapsed;
    private readonly HashSet<int> held = new();

    private InputRecorder(EngineRuntime runtime, TextWriter writer)
    {
        this.runtime = runtime;
        this.writer = writer;
        hook = Sample;
    }

    public static InputRecorder Start(EngineRuntime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var writer = new StreamWriter(path, append: false) { AutoFlush = true };
        writer.WriteLine("# pointer input recorded by kesta run --record; replay with kesta run --input FILE");
        var recorder = new InputRecorder(runtime, writer);
        runtime.AddPhaseHook(FramePhase.AfterPoll, recorder.hook);
        return recorder;
    }

    private void Sample()
    {
        // Unscaled game time, so a replay under a fixed clock is the same on every machine and a script's time
        // scale does not stretch the recording.
        if (frames > 0)
            elapsed += runtime.Time.UnscaledDeltaTime;
        var events = PointerInput.For(runtime).Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool write = e.Kind switch
            {
                PointerEventKind.Press => held.Add(e.Pointer) || true,
                PointerEventKind.Release => held.Remove(e.Pointer) || true,
                _ => held.Contains(e.Pointer),
            };
            if (write)
                writer.WriteLine(InputRecording.Format(new InputEvent(frames, elapsed, e.Pointer, e.Position, e.Kind != PointerEventKind.Release)));
        }
        frames++;
    }

    public void Dispose()
    {
        if (!runtime.IsDisposed)
            runtime.RemovePhaseHook(FramePhase.AfterPoll, hook);
        writer.Dispose();
    }
}
