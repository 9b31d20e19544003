namespace Kesta.Engine.Audio;

/// <summary>
/// What a decoder gives: interleaved samples in -1..1, the channel count and the sample rate, and a note when the
/// data ended early but what came before it could still be decoded.
/// </summary>
public sealed class DecodedAudio(float[] samples, int frames, int channels, int sampleRate, string? warning = null)
{
    /// <summary>Interleaved; only the first <see cref="Frames"/> × <see cref="Channels"/> values count.</summary>
    public float[] Samples { get; } = samples;

    public int Frames { get; } = frames;

    public int Channels { get; } = channels;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Set when the data was damaged but part of it decoded (a cut-off file).</summary>
    public string? Warning { get; } = warning;
}
