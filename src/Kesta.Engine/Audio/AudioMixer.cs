using System.Numerics;
using System.Runtime.InteropServices;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into the output format (48,000 Hz stereo unless told
/// otherwise): each source scaled by its volume, summed, and the sum held to -1..1 so that a loud moment saturates
/// instead of wrapping around. Clips are stored at the mix's rate (resampled once when decoded); one stored at
/// another rate is resampled here by the same linear interpolation. The runtime owns one and pumps its output once
/// per frame.
/// </summary>
/// <remarks>
/// Main thread only, like the sources it reads. <see cref="Mix"/> allocates nothing: the source list is an array
/// that grows only when more sources play at once than ever before.
/// </remarks>
public sealed partial class AudioMixer : IDisposable
{
    private AudioSource[] sources = new AudioSource[16];
    private int count;

    /// <summary>The rate of the runtime's mix, and so the one clips are stored at.</summary>
    public const int DefaultSampleRate = 48000;

    public AudioMixer(int sampleRate = DefaultSampleRate, int channels = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mix has one or two channels.");
        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Where the mix goes; null until one is given (nothing is rendered then).</summary>
    public IAudioOutput? Output { get; private set; }

    /// <summary>Sources that were playing at the last mix (paused ones included).</summary>
    public int SourceCount => count;

    /// <summary>Replaces the output, disposing the one it replaces.</summary>
    public void UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, Output))
            return;
        var old = Output;
        Output = output;
        old?.Dispose();
    }

    /// <summary>Once per frame, on the main thread: the output takes what it has room for.</summary>
    public void Update()
    {
        try
        {
            Output?.Pump(this);
        }
        catch (Exception e)
        {
            Log.Error("Audio: the " + Output?.Name + " failed: " + e.Message);
        }
    }

    internal void Add(AudioSource source)
    {
        if (source.Registered)
            return;
        if (count == sources.Length)
            Array.Resize(ref sources, count * 2);
        sources[count++] = source;
        source.Registered = true;
    }

    /// <summary>
    /// Renders <paramref name="buffer"/>'s length of mix (interleaved, <see cref="Channels"/> per frame) and moves
    /// every playing source on by as much.
    /// </summary>
    public void Mix(Span<float> buffer)
    {
        if (buffer.Length % Channels != 0)
            throw new ArgumentException($"A buffer of {buffer.Length} samples is not whole frames of {Channels} channels.", nameof(buffer));
        long profiled = Kesta.Engine.Diagnostics.FrameProfiler.Begin();
        try
        {
            MixCore(buffer);
        }
        finally
        {
            Kesta.Engine.Diagnostics.FrameProfiler.AudioMix(profiled, buffer.Length / Channels);
        }
    }

    private void MixCore(Span<float> buffer)
    {
        buffer.Clear();
        for (int i = 0; i < count;)
        {
            var source = sources[i];
            if (source.IsDestroyed || !source.Playing)
            {
                source.Registered = false;
                sources[i] = sources[--count];
                sources[count] = null!;
                continue;
            }
            if (source.Audible)
                MixSource(source, buffer);
            i++;
        }
        Limit(buffer);
    }

    private static void Limit(Span<float> buffer)
    {
        var lo = new Vector<float>(-1f);
        var hi = new Vector<float>(1f);
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(buffer);
        for (int i = 0; i < vectors.Length; i++)
            vectors[i] = Vector.Min(Vector.Max(vectors[i], lo), hi);
        for (int i = vectors.Length * Vector<float>.Count; i < buffer.Length; i++)
            buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
    }

    public void Dispose()
    {
        var output = Output;
        Output = null;
        output?.Dispose();
    }
}
