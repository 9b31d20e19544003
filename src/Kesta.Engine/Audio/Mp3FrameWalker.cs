namespace Kesta.Engine.Audio;

/// <summary>Counts the MPEG audio frames of a file from their headers alone, and sees whether the last is whole.</summary>
internal static class Mp3FrameWalker
{
    private static readonly int[] BitratesV1L1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, -1];
    private static readonly int[] BitratesV1L2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, -1];
    private static readonly int[] BitratesV1L3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, -1];
    private static readonly int[] BitratesV2L1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, -1];
    private static readonly int[] BitratesV2L23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, -1];

    /// <param name="Frames">Every frame, the encoder's info frame included.</param>
    /// <param name="Info">The info frame, when the first frame is one.</param>
    /// <param name="SamplesPerFrame">Per channel, of the first frame's kind (1152 for MPEG-1 layer III, 576 for MPEG-2).</param>
    public readonly record struct Result(int Frames, bool Truncated, EncoderInfo? Info = null, int SamplesPerFrame = 1152);

    /// <summary>
    /// Where the info frame sits, and the encoder's delay and padding it names: samples of silence the encoder put
    /// before and after the sound, which a decoder drops to give back exactly what was encoded.
    /// </summary>
    public readonly record struct EncoderInfo(int Offset, int Length, int Delay, int Padding);

    public static Result Walk(ReadOnlySpan<byte> bytes)
    {
        int pos = 0;
        // An ID3v2 tag: ten bytes of header, a size in four 7-bit bytes, and a ten-byte footer when flagged.
        if (bytes.Length >= 10 && bytes[..3].SequenceEqual("ID3"u8))
        {
            int size = (bytes[6] & 0x7F) << 21 | (bytes[7] & 0x7F) << 14 | (bytes[8] & 0x7F) << 7 | (bytes[9] & 0x7F);
            pos = 10 + size + ((bytes[5] & 0x10) != 0 ? 10 : 0);
        }
        int end = bytes.Length;
        if (end >= 128 && bytes.Slice(end - 128, 3).SequenceEqual("TAG"u8))
            end -= 128;

        // The first frame may follow some junk; a sync counts only when another frame header follows it.
        int frames = 0;
        EncoderInfo? info = null;
        int samplesPerFrame = 1152;
        while (pos + 4 <= end)
        {
            int length = FrameLength(bytes[pos..end]);
            if (length > 0 && (pos + length + 4 > end || FrameLength(bytes[(pos + length)..end]) > 0 || pos + length == end))
                break;
            pos++;
        }
        while (pos + 4 <= end)
        {
            int length = FrameLength(bytes[pos..end]);
            if (length <= 0)
                break;
            if (pos + length > end)
                return new Result(frames, Truncated: true, info, samplesPerFrame);
            if (frames == 0)
            {
                samplesPerFrame = SamplesPerFrame(bytes[pos..]);
                info = ReadEncoderInfo(bytes.Slice(pos, length), pos);
            }
            frames++;
            pos += length;
        }
        // A partial header at the very end is a cut as well.
        bool cut = pos < end && end - pos < 4 && bytes[pos] == 0xFF;
        return new Result(frames, cut, info, samplesPerFrame);
    }

    /// <summary>
    /// A first frame that is no sound but the encoder's note ("Xing" or "Info") of frame count, and in its extension
    /// (written by LAME and by encoders that follow it) the delay and padding; null for any other frame.
    /// </summary>
    private static EncoderInfo? ReadEncoderInfo(ReadOnlySpan<byte> frame, int offset)
    {
        var head = frame[..Math.Min(frame.Length, 64)];
        int tag = head.IndexOf("Xing"u8);
        if (tag < 0)
            tag = head.IndexOf("Info"u8);
        if (tag < 0 || tag + 8 > frame.Length)
            return null;
        // The optional fields the flags announce come first: frame count, byte count, seek table, quality.
        int flags = frame[tag + 7];
        int ext = tag + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        // Nine bytes of encoder name and version, then quality and gain fields; delay and padding are 12 bits each.
        if (ext + 24 > frame.Length || frame[ext] == 0)
            return new EncoderInfo(offset, frame.Length, 0, 0);
        int delay = frame[ext + 21] << 4 | frame[ext + 22] >> 4;
        int padding = (frame[ext + 22] & 0x0F) << 8 | frame[ext + 23];
        return new EncoderInfo(offset, frame.Length, delay, padding);
    }

    private static int SamplesPerFrame(ReadOnlySpan<byte> b)
    {
        int version = (b[1] >> 3) & 3;
        int layer = (b[1] >> 1) & 3;
        return layer switch { 3 => 384, 2 => 1152, _ => version == 3 ? 1152 : 576 };
    }

    /// <summary>The whole frame's length in bytes from the header at the start of <paramref name="b"/>; 0 if none.</summary>
    internal static int FrameLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 4 || b[0] != 0xFF || (b[1] & 0xE0) != 0xE0)
            return 0;
        int version = (b[1] >> 3) & 3; // 0: 2.5, 1: reserved, 2: 2, 3: 1
        int layer = (b[1] >> 1) & 3;   // 1: III, 2: II, 3: I
        int bitrateIndex = b[2] >> 4;
        int rateIndex = (b[2] >> 2) & 3;
        int padding = (b[2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex == 0 || bitrateIndex == 15 || rateIndex == 3)
            return 0;
        bool v1 = version == 3;
        int bitrate = (v1, layer) switch
        {
            (true, 3) => BitratesV1L1[bitrateIndex],
            (true, 2) => BitratesV1L2[bitrateIndex],
            (true, _) => BitratesV1L3[bitrateIndex],
            (false, 3) => BitratesV2L1[bitrateIndex],
            _ => BitratesV2L23[bitrateIndex],
        } * 1000;
        int baseRate = rateIndex switch { 0 => 44100, 1 => 48000, _ => 32000 };
        int rate = version switch { 3 => baseRate, 2 => baseRate / 2, _ => baseRate / 4 };
        if (layer == 3)
            return (12 * bitrate / rate + padding) * 4;
        int perFrame = layer == 1 && !v1 ? 72 : 144;
        return perFrame * bitrate / rate + padding;
    }
}
