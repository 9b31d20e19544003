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

    public static unsafe DecodedAudio Decode(ReadOnlySpan<byte> bytes)
    {
        var walk = Mp3FrameWalker.Walk(bytes);
        if (walk.Frames == 0)
            throw new AudioDecodeException("no MPEG audio frame found");
        fixed (byte* p = bytes)
        {
            using var stream = new UnmanagedMemoryStream(p, bytes.Length);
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
                // NLayer drops the encoder delay and padding that the encoder's info frame names, but not the
                // decoder's own delay, so the sound would start late by that much and a loop would have a gap.
                if (walk.HasEncoderInfo && filled / channels > DecoderDelay)
                {
                    samples.AsSpan(DecoderDelay * channels, filled - DecoderDelay * channels).CopyTo(samples);
                    filled -= DecoderDelay * channels;
                }
                string? warning = walk.Truncated
                    ? $"ends inside an MPEG frame (cut off?); playing the {filled / channels / (double)rate:0.00} s that decoded"
                    : null;
                return new DecodedAudio(samples, filled / channels, channels, rate, warning);
            }
        }
    }
}
