namespace Kesta.Engine.Audio;

/// <summary>
/// A clip's samples as the mixer plays them: resampled once, when the clip is decoded, to the rate of the mix, so
/// that a 44.1 kHz clip costs a 48 kHz mix no more than a 48 kHz one does.
/// </summary>
/// <remarks>
/// Output frame k is the clip read at k × frames / outFrames, by the same linear interpolation the mixer uses for a
/// clip it plays at another rate. The whole clip is then an exact number of output frames, so a loop closes on
/// itself; the last few output frames lie between the clip's last frame and the end, where a one-shot holds the last
/// frame but a loop runs on towards the first: those few frames are kept twice (<see cref="LoopTail"/>).
/// </remarks>
internal sealed class PlaybackSamples
{
    /// <summary>
    /// Resampled copies that would grow a clip by more than this stay at the clip's rate (an 8 kHz clip would be six
    /// times its size at 48 kHz); the mixer interpolates those as it plays them.
    /// </summary>
    private const double MostGrowth = 1.5;

    private PlaybackSamples(float[] samples, int frames, int rate, float[] loopTail, int loopTailStart)
    {
        Samples = samples;
        Frames = frames;
        Rate = rate;
        LoopTail = loopTail;
        LoopTailStart = loopTailStart;
    }

    /// <summary>Interleaved; only the first <see cref="Frames"/> frames count (the array may be longer).</summary>
    public float[] Samples { get; }

    public int Frames { get; }

    public int Rate { get; }

    /// <summary>Frames from <see cref="LoopTailStart"/> to the end as a looping source plays them.</summary>
    public float[] LoopTail { get; }

    public int LoopTailStart { get; }

    /// <summary>
    /// The samples to play <paramref name="decoded"/> at <paramref name="playbackRate"/>: its own array when no
    /// resampling is due, else a new one of exactly the frames played. The clip keeps only the result; for a moment,
    /// on the decoding thread, both exist.
    /// </summary>
    public static PlaybackSamples For(DecodedAudio decoded, int playbackRate)
    {
        int frames = decoded.Frames;
        int channels = decoded.Channels;
        int rate = decoded.SampleRate;
        if (rate == playbackRate || frames <= 0)
            return new PlaybackSamples(decoded.Samples, Math.Max(frames, 0), rate, [], Math.Max(frames, 0));
        double exact = (double)frames * playbackRate / rate;
        if (exact > frames * MostGrowth || exact * channels > Array.MaxLength)
            return new PlaybackSamples(decoded.Samples, frames, rate, [], frames);
        int outFrames = Math.Max(1, (int)Math.Round(exact, MidpointRounding.AwayFromZero));

        var src = decoded.Samples;
        var dst = new float[outFrames * channels];
        for (int k = 0; k < outFrames; k++)
            Interpolate(src, frames, channels, outFrames, k, dst);
        var loopTail = LoopTailOf(src, frames, channels, outFrames, out int tailStart);
        return new PlaybackSamples(dst, outFrames, playbackRate, loopTail, tailStart);
    }

    private static void Interpolate(float[] src, int frames, int channels, int outFrames, int k, float[] dst)
    {
        long at = (long)k * frames;
        int i0 = (int)(at / outFrames);
        float f = (float)((double)(at % outFrames) / outFrames);
        int i1 = i0 + 1 < frames ? i0 + 1 : frames - 1;
        if (channels == 1)
        {
            float a = src[i0];
            dst[k] = a + (src[i1] - a) * f;
        }
        else
        {
            float l0 = src[i0 * 2], r0 = src[i0 * 2 + 1];
            float l = l0 + (src[i1 * 2] - l0) * f;
            float r = r0 + (src[i1 * 2 + 1] - r0) * f;
            dst[k * 2] = l;
            dst[k * 2 + 1] = r;
        }
    }

    /// <summary>The output frames that fall after the clip's last frame, read towards its first as a loop does.</summary>
    private static float[] LoopTailOf(float[] src, int frames, int channels, int outFrames, out int tailStart)
    {
        // The first k with k × frames > (frames − 1) × outFrames.
        tailStart = (int)Math.Min(outFrames, (long)(frames - 1) * outFrames / frames + 1);
        var tail = new float[(outFrames - tailStart) * channels];
        int last = (frames - 1) * channels;
        for (int k = tailStart; k < outFrames; k++)
        {
            float f = (float)((double)((long)k * frames % outFrames) / outFrames);
            for (int c = 0; c < channels; c++)
            {
                float a = src[last + c];
                tail[(k - tailStart) * channels + c] = a + (src[c] - a) * f;
            }
        }
        return tail;
    }
}
