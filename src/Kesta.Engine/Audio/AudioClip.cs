using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Engine.Scheduling;

namespace Kesta.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved float samples with their channel count and rate. A clip made from encoded bytes
/// (<see cref="Load"/>) is decoded on the thread pool and becomes <see cref="AudioClipState.Loaded"/> on the main
/// thread; until then it plays as silence. It is an <see cref="IAsyncOperation"/>, so a routine can wait for it.
/// </summary>
/// <remarks>
/// A clip is stored at the rate the runtime mixes at (<see cref="PlaybackRate"/>): one at another rate is resampled
/// once, as it is decoded, and the copy replaces the decoded samples. <see cref="SampleRate"/>, <see cref="Frames"/>
/// and <see cref="Length"/> still describe the sound as it was made. A clip of a much lower rate (below two thirds
/// of the mix's) stays at its own rate, since its copy would be several times its size; it is interpolated as it plays.
/// </remarks>
public sealed class AudioClip : IAsyncOperation
{
    private float[] samples = [];
    private float[] loopTail = [];

    private AudioClip(string name) => Name = name;

    public string Name { get; }

    public AudioClipState State { get; private set; }

    /// <summary>Why the clip failed to decode; null otherwise.</summary>
    public string? Error { get; private set; }

    public int Channels { get; private set; } = 1;

    public int SampleRate { get; private set; } = 48000;

    /// <summary>Sample frames (one value per channel each) at <see cref="SampleRate"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>The rate <see cref="Samples"/> are stored at: the mix's, or <see cref="SampleRate"/>.</summary>
    public int PlaybackRate { get; private set; } = AudioMixer.DefaultSampleRate;

    /// <summary>Frames of <see cref="Samples"/>, at <see cref="PlaybackRate"/>.</summary>
    internal int PlaybackFrames { get; private set; }

    /// <summary>Seconds of sound; 0 until loaded.</summary>
    public float Length => Frames / (float)SampleRate;

    public bool IsLoaded => State == AudioClipState.Loaded;

    bool IAsyncOperation.IsDone => State != AudioClipState.Loading;

    float IAsyncOperation.Progress => State == AudioClipState.Loading ? 0f : 1f;

    /// <summary>The interleaved samples as they play, at <see cref="PlaybackRate"/>; empty until loaded.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, PlaybackFrames * Channels);

    internal float[] SampleArray => samples;

    /// <summary>The last frames as a looping source plays them, from <see cref="LoopTailStart"/> on.</summary>
    internal float[] LoopTail => loopTail;

    internal int LoopTailStart { get; private set; }

    /// <summary>Raised on the main thread once the clip is loaded or has failed.</summary>
    public event Action<AudioClip>? Completed;

    /// <summary>
    /// A loaded clip over samples already in memory (interleaved, -1..1). The clip keeps the array when it plays at
    /// its rate; otherwise it keeps a resampled copy and leaves the array as it was.
    /// </summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        var clip = new AudioClip(name);
        clip.Fill(PlaybackSamples.For(new DecodedAudio(interleaved, interleaved.Length / channels, channels, sampleRate), MixRate()), interleaved.Length / channels, channels, sampleRate);
        return clip;
    }

    /// <summary>The rate clips are prepared for: the current runtime's mix, or the default one.</summary>
    private static int MixRate() => EngineRuntime.Current?.Audio.SampleRate ?? AudioMixer.DefaultSampleRate;

    /// <summary>Decodes at once on the calling thread; the format is told by the bytes (MP3, Ogg Vorbis, WAV).</summary>
    /// <exception cref="AudioDecodeException">The bytes are not audio of a known format, or they are damaged.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes, string? fileName = null)
    {
        var clip = new AudioClip(name);
        var decoded = AudioDecoder.Decode(bytes, fileName);
        clip.Fill(PlaybackSamples.For(decoded, MixRate()), decoded.Frames, decoded.Channels, decoded.SampleRate);
        return clip;
    }

    /// <summary>
    /// A clip whose bytes are decoded on the thread pool. It completes on the main thread (drained by the
    /// dispatcher); a failure is logged once, as one line naming <paramref name="source"/>, and leaves the clip
    /// <see cref="AudioClipState.Failed"/>. The clip keeps no reference to <paramref name="bytes"/> afterwards.
    /// </summary>
    public static AudioClip Load(string name, byte[] bytes, string? source = null, MainThreadDispatcher? dispatcher = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        dispatcher ??= MainThreadDispatcher.Current
            ?? throw new InvalidOperationException("Decoding a clip in the background needs the main-thread dispatcher of a running engine.");
        var clip = new AudioClip(name);
        string label = source ?? name;
        int mixRate = MixRate();
        Task.Run(() =>
        {
            DecodedAudio? decoded = null;
            PlaybackSamples? playback = null;
            string? error = null;
            try
            {
                decoded = AudioDecoder.Decode(bytes, label);
                playback = PlaybackSamples.For(decoded, mixRate);
            }
            catch (AudioDecodeException e)
            {
                error = e.Message;
            }
            catch (Exception e)
            {
                error = e.GetType().Name + ": " + e.Message;
            }
            dispatcher.Post(() => clip.Finish(label, decoded, playback, error));
        });
        return clip;
    }

    private void Finish(string label, DecodedAudio? decoded, PlaybackSamples? playback, string? error)
    {
        if (decoded is null || playback is null)
        {
            Error = error ?? "no samples";
            State = AudioClipState.Failed;
            Log.Error("Audio: \"" + label + "\" cannot be decoded: " + Error);
        }
        else
        {
            if (decoded.Warning is { } warning)
                Log.Warning("Audio: \"" + label + "\" " + warning);
            Fill(playback, decoded.Frames, decoded.Channels, decoded.SampleRate);
        }
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.CallbackError("audio clip callback", e);
        }
    }

    private void Fill(PlaybackSamples playback, int frames, int channels, int sampleRate)
    {
        samples = playback.Samples;
        loopTail = playback.LoopTail;
        LoopTailStart = playback.LoopTailStart;
        PlaybackRate = playback.Rate;
        PlaybackFrames = playback.Frames;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        State = AudioClipState.Loaded;
    }

    public override string ToString() => $"{Name} ({State}, {Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
