/*
 * Decodes a whole Ogg Vorbis stream into one interleaved float array. Decode opens a reader over
 * the pinned input, then reads until no samples come, growing the array through AudioDecoder.Grow.
 * Failures before the first sample become AudioDecodeException; later ones keep what was decoded
 * and set a warning.
 */
using NVorbis;

namespace Kesta.Engine.Audio;

/// <summary>Ogg Vorbis through NVorbis.</summary>
internal static class OggDecoder
{
    public static unsafe DecodedAudio Decode(ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // The stream reads the caller's memory in place, so all decoding has to finish inside
            // the fixed block.
            using var stream = new UnmanagedMemoryStream(p, bytes.Length);
            VorbisReader reader;
            try
            {
                reader = new VorbisReader(stream, closeOnDispose: false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException("not a readable Ogg Vorbis stream: " + e.Message, e);
            }
            using (reader)
            {
                int channels = reader.Channels;
                int rate = reader.SampleRate;
                if (channels is < 1 or > 2)
                    throw new AudioDecodeException($"{channels} channels are not supported (one or two only)");
                long total = reader.TotalSamples;
                // The reported length only sizes the first buffer; if it is not positive, or times
                // the channels would overflow an int, 65536 floats are the start.
                var samples = new float[total > 0 && total < int.MaxValue / channels ? (int)total * channels : 1 << 16];
                int filled = 0;
                string? warning = null;
                try
                {
                    while (true)
                    {
                        samples = AudioDecoder.Grow(samples, filled + 4096 * channels);
                        // Rounded down to whole frames, so that a read never asks for half a
                        // stereo pair.
                        int want = (samples.Length - filled) / channels * channels;
                        int got = reader.ReadSamples(samples, filled, want);
                        if (got <= 0)
                            break;
                        filled += got;
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    if (filled == 0)
                        throw new AudioDecodeException("the Ogg Vorbis stream cannot be decoded: " + e.Message, e);
                    warning = $"is damaged after {filled / channels / (double)rate:0.00} s ({e.Message}); playing what decoded";
                }
                if (filled == 0)
                    throw new AudioDecodeException("the Ogg Vorbis stream holds no samples");
                // The array is usually longer than the audio, so the frame count is passed
                // separately.
                return new DecodedAudio(samples, filled / channels, channels, rate, warning);
            }
        }
    }
}
