namespace Kesta.Engine.Audio;

/// <summary>
/// No sound device: the mix is rendered and thrown away at the pace of a clock, so that playback time, loop
/// points and the ends of clips move exactly as they would with sound. After a stall (a long frame) it skips
/// ahead at most <see cref="MaximumCatchUp"/> seconds, as a device would underrun rather than rush.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private const int ChunkFrames = 1024;
    private readonly Func<double> clock;
    private float[] scratch = [];
    private double renderedUntil = double.NaN;

    /// <param name="clock">Seconds, never decreasing: the runtime passes its frame clock (the real clock in a
    /// window or a paced headless run; the fixed clock in a run that must repeat exactly).</param>
    public NullAudioOutput(Func<double> clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public const double MaximumCatchUp = 0.5;

    public string Name => "null output";

    /// <summary>Frames rendered so far.</summary>
    public long RenderedFrames { get; private set; }

    public void Pump(AudioMixer mixer)
    {
        double now = clock();
        if (double.IsNaN(renderedUntil))
        {
            renderedUntil = now;
            return;
        }
        double due = now - renderedUntil;
        if (due <= 0)
            return;
        if (due > MaximumCatchUp)
        {
            renderedUntil = now - MaximumCatchUp;
            due = MaximumCatchUp;
        }
        long frames = (long)(due * mixer.SampleRate);
        if (frames <= 0)
            return;
        int channels = mixer.Channels;
        if (scratch.Length < ChunkFrames * channels)
            scratch = new float[ChunkFrames * channels];
        for (long left = frames; left > 0;)
        {
            int n = (int)Math.Min(left, ChunkFrames);
            mixer.Mix(scratch.AsSpan(0, n * channels));
            left -= n;
        }
        RenderedFrames += frames;
        renderedUntil += frames / (double)mixer.SampleRate;
    }

    public void Dispose() { }
}
