using NLayer;

namespace Kesta.Engine.Audio;

/// <summary>
/// MPEG audio (layers I to III) through NLayer. The frames are walked first, so that bytes with no frame in them
/// are refused at once and a file cut off inside its last frame is told apart from one that ends cleanly.
/// </summary>
internal static class Mp3Decoder
{
    // The synthesis filter bank's delay in samples, the same for every layer III decoder.
    private const int DecoderDelay = 529;

    /// <summary>
    /// Drops the encoder's delay and the decoder's own from the front, and the encoder's padding (less the decoder
    /// delay, which moved that much of the sound into it) from the end: what remains is the encoded sound, sample
    /// for sample. Returns the frames kept.
    /// </summary>
    private static int Trim(float[] samples, int filled, int channels, Mp3FrameWalker.EncoderInfo info, int encodedFrames)
    {
        int frames = filled / channels;
        int start = Math.Min(frames, info.Delay + DecoderDelay);
        // A file cut short keeps what decoded after the start.
        int length = Math.Clamp(encodedFrames - info.Delay - info.Padding, 0, frames - start);
        samples.AsSpan(start * channels, length * channels).CopyTo(samples);
        return length;
    }

    public static unsafe DecodedAudio Decode(ReadOnlySpan<byte> bytes)
    {
        var walk = Mp3FrameWalker.Walk(bytes);
        if (walk.Frames == 0)
            throw new AudioDecodeException("no MPEG audio frame found");
        // The info frame is left out: the decoder then gives every sample of every frame, and the trim below takes
        // the encoder's delay and padding off exactly (a decoder that reads the frame itself trims its own way).
        var info = walk.Info;
        var audio = info is { } i ? bytes[(i.Offset + i.Length)..] : bytes;
        fixed (byte* p = audio)
        {
            using var stream = new UnmanagedMemoryStream(p, audio.Length);
            MpegFile mpeg;
            try
            {
                mpeg = new MpegFile(stream);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException("not a readable MPEG audio stream: " + e.Message, e);
            }
            using (mpeg)
            {
                int channels = mpeg.Channels;
                int rate = mpeg.SampleRate;
                if (channels is < 1 or > 2)
                    throw new AudioDecodeException($"{channels} channels are not supported (one or two only)");
                // Each frame decodes to at most 1152 samples per channel; the estimate saves regrowing.
                var samples = new float[Math.Max(4096, walk.Frames * 1152 * channels)];
                int filled = 0;
                try
                {
                    while (true)
                    {
                        samples = AudioDecoder.Grow(samples, filled + 1152 * channels);
                        int got = mpeg.ReadSamples(samples, filled, (samples.Length - filled) / channels * channels);
                        if (got <= 0)
                            break;
                        filled += got;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    if (filled == 0)
                        throw new AudioDecodeException("the MPEG audio stream cannot be decoded: " + e.Message, e);
                    return new DecodedAudio(samples, filled / channels, channels, rate,
                        $"is damaged after {filled / channels / (double)rate:0.00} s ({e.Message}); playing what decoded");
                }
                if (filled == 0)
                    throw new AudioDecodeException("the MPEG audio stream holds no samples");
                if (info is { } known)
                    filled = Trim(samples, filled, channels, known, (walk.Frames - 1) * walk.SamplesPerFrame) * channels;
                string? warning = walk.Truncated
                    ? $"ends inside an MPEG frame (cut off?); playing the {filled / channels / (double)rate:0.00} s that decoded"
                    : null;
                return new DecodedAudio(samples, filled / channels, channels, rate, warning);
            }
        }
    }
}
