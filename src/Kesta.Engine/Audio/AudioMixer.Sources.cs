using System.Numerics;
using System.Runtime.InteropServices;

namespace Kesta.Engine.Audio;

public sealed partial class AudioMixer
{
    /// <summary>Adds one source into the buffer and moves its position on; ends a clip that does not loop.</summary>
    private void MixSource(AudioSource source, Span<float> buffer)
    {
        var clip = source.Clip!;
        int inChannels = clip.Channels;
        int clipFrames = clip.PlaybackFrames;
        int outChannels = Channels;
        int outFrames = buffer.Length / outChannels;
        float volume = source.Volume;
        bool loop = source.Loop;
        if (clipFrames <= 0)
        {
            source.Finished();
            return;
        }
        double pos = source.Position;
        if (!(pos >= 0))
            pos = 0;
        if (pos >= clipFrames)
        {
            if (!loop)
            {
                source.Finished();
                return;
            }
            pos %= clipFrames;
        }

        if (clip.PlaybackRate == SampleRate && pos == Math.Floor(pos))
        {
            // A looping source plays the clip's last few frames as they run on towards its first.
            int tailStart = loop ? clip.LoopTailStart : clipFrames;
            int at = (int)pos;
            int done = 0;
            while (done < outFrames && at < clipFrames)
            {
                bool inTail = at >= tailStart;
                int n = Math.Min(outFrames - done, (inTail ? clipFrames : tailStart) - at);
                var from = inTail
                    ? clip.LoopTail.AsSpan((at - tailStart) * inChannels, n * inChannels)
                    : clip.SampleArray.AsSpan(at * inChannels, n * inChannels);
                AddSameRate(from, buffer.Slice(done * outChannels, n * outChannels), inChannels, outChannels, volume);
                done += n;
                at += n;
                if (at >= clipFrames && loop)
                    at = 0;
            }
            if (at >= clipFrames)
            {
                source.Finished();
                return;
            }
            source.Position = at;
            return;
        }

        // Spans, not pointers: every read is checked against the clip's own frames, whatever its length and rate.
        double step = clip.PlaybackRate / (double)SampleRate;
        int last = clipFrames - 1;
        ReadOnlySpan<float> src = clip.SampleArray.AsSpan(0, clipFrames * inChannels);
        int o = 0;
        for (int i = 0; i < outFrames; i++)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            // Past the last frame the neighbour is the first one (looping) or the last one held.
            int i1 = i0 < last ? i0 + 1 : loop ? 0 : last;
            if (inChannels == 1)
            {
                float a = src[i0];
                float v = (a + (src[i1] - a) * f) * volume;
                buffer[o] += v;
                if (outChannels == 2)
                    buffer[o + 1] += v;
            }
            else
            {
                int s0 = i0 * 2, s1 = i1 * 2;
                float l = (src[s0] + (src[s1] - src[s0]) * f) * volume;
                float r = (src[s0 + 1] + (src[s1 + 1] - src[s0 + 1]) * f) * volume;
                if (outChannels == 2)
                {
                    buffer[o] += l;
                    buffer[o + 1] += r;
                }
                else
                {
                    buffer[o] += (l + r) * 0.5f;
                }
            }
            o += outChannels;
            pos += step;
            if (pos >= clipFrames)
            {
                if (!loop)
                {
                    source.Finished();
                    return;
                }
                // A step longer than the whole clip (one frame at 8 kHz played at 48 kHz is 1/6; a 2-frame clip at
                // 192 kHz into 48 kHz is 4) wraps more than once.
                pos %= clipFrames;
            }
        }
        source.Position = pos;
    }

    /// <summary>
    /// Both spans must cover the same number of frames.
    /// </summary>
    private static void AddSameRate(ReadOnlySpan<float> src, Span<float> dst, int inChannels, int outChannels, float volume)
    {
        if (inChannels == outChannels)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(src);
            var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var vv = new Vector<float>(volume);
            for (int i = 0; i < vs.Length; i++)
                vd[i] += vs[i] * vv;
            // The cast drops an incomplete last vector, so the rest is added singly: with 8 lanes
            // and 20 samples, indices 16 to 19.
            for (int i = vs.Length * Vector<float>.Count; i < src.Length; i++)
                dst[i] += src[i] * volume;
        }
        else if (inChannels == 1)
        {
            for (int i = 0, j = 0; i < src.Length; i++, j += 2)
            {
                float v = src[i] * volume;
                dst[j] += v;
                dst[j + 1] += v;
            }
        }
        else
        {
            for (int i = 0, j = 0; j < dst.Length; i += 2, j++)
                dst[j] += (src[i] + src[i + 1]) * 0.5f * volume;
        }
    }
}
