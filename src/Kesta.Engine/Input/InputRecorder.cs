using Kesta.Engine.Platform;

namespace Kesta.Engine.Input;

/// <summary>
/// Writes what the pointer does to a recording: every press and release, and the position while held (so drags
/// replay), each with its frame and time since the recorder started. Lines are flushed as they are written, so a
/// session that ends abruptly still leaves what it recorded.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly TextWriter writer;
    private readonly Action hook;
    private int frames;
    private double elapsed;
    private bool wasDown;
    private System.Numerics.Vector2 lastPosition;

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
        var input = PointerInput.For(runtime);
        bool down = input.IsPressed;
        var position = input.Position;
        if (down != wasDown || (down && position != lastPosition))
            writer.WriteLine(InputRecording.Format(new InputEvent(frames, elapsed, 0, position, down)));
        wasDown = down;
        lastPosition = position;
        frames++;
    }

    public void Dispose()
    {
        if (!runtime.IsDisposed)
            runtime.RemovePhaseHook(FramePhase.AfterPoll, hook);
        writer.Dispose();
    }
}
