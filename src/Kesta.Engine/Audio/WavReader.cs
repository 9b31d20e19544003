/*
 * Reads a WAVE file held in memory into interleaved float samples. Read checks the RIFF header,
 * then walks the chunks from offset 12: the format chunk fills a few locals, the data chunk ends
 * the walk, and other chunks are skipped. Check must pass before the data is touched, because the
 * frame arithmetic in Read and the switch in Convert rely on the combinations it lets through.
 * Refusals are thrown as AudioDecodeException, while a data chunk that is cut short still plays
 * and only sets a warning.
 */
using System.Buffers.Binary;

namespace Kesta.Engine.Audio;

/// <summary>
/// RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain or in the
/// extensible header, one or two channels. Anything else is refused by name rather than played as noise.
/// </summary>
internal static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort IeeeFloat = 3;
    private const ushort Extensible = 0xFFFE;

    public static DecodedAudio Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioDecodeException("not a RIFF WAVE file");
        // The RIFF size at bytes 4 to 7 is not consulted; the walk is bounded by the real length
        // of the input.
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // Both tests matter: size is what the chunk claims, the second is what the input
                // really holds.
                if (size < 16 || body + 16 > bytes.Length)
                    throw new AudioDecodeException("the format chunk is too short");
                var f = bytes.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == Extensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40 || body + 26 > bytes.Length)
                        throw new AudioDecodeException("the extensible format chunk is too short");
                    // Offset 24 skips the 16 basic bytes, the extension size, the valid-bits count
                    // and the channel mask. The valid-bits field is not read, so samples scale by
                    // their container width in bits.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new AudioDecodeException("the data chunk comes before the format chunk");
                Check(format, channels, rate, bits, blockAlign);
                // size comes from the file and may exceed what is left, so the smaller of the two
                // bounds every later slice.
                long available = Math.Min(size, (uint)(bytes.Length - body));
                string? warning = available < size ? $"ends {size - available} bytes into its data chunk (cut off?); playing what is there" : null;
                // Rounds down to whole frames: 10 bytes with a block of 4 give 2 frames, and the
                // last 2 bytes are dropped.
                int frames = (int)(available / blockAlign);
                return new DecodedAudio(Convert(bytes.Slice(body, frames * blockAlign), format, bits, channels, frames), frames, channels, rate, warning);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            // The sum is a long because a size near 4 GiB would overflow an int; past this test it
            // fits one. A chunk reaching beyond the end stops the walk, and the throw below then
            // names what was missing.
            if (next > bytes.Length)
                break;
            pos = (int)next;
        }
        throw new AudioDecodeException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static void Check(ushort format, ushort channels, int rate, ushort bits, ushort blockAlign)
    {
        bool known = (format == Pcm && bits is 8 or 16 or 24 or 32) || (format == IeeeFloat && bits is 32 or 64);
        if (!known)
            throw new AudioDecodeException($"WAV format 0x{format:X4} with {bits} bits is not supported (integer PCM of 8 to 32 bits or IEEE float only)");
        if (channels is < 1 or > 2)
            throw new AudioDecodeException($"{channels} channels are not supported (one or two only)");
        if (rate is < 1000 or > 384000)
            throw new AudioDecodeException($"a sample rate of {rate} Hz is not supported");
        // With channels and bits already checked this also rules out a zero block, which Read
        // divides by. For 16-bit stereo the block must be 2 * 2 = 4.
        if (blockAlign != channels * (bits / 8))
            throw new AudioDecodeException($"a block of {blockAlign} bytes does not fit {channels} channels of {bits} bits");
    }

    private static float[] Convert(ReadOnlySpan<byte> data, ushort format, ushort bits, int channels, int frames)
    {
        int count = frames * channels;
        var result = new float[count];
        switch (bits)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128, so 0 becomes -1 and 255 becomes
                // about 0.992.
                for (int i = 0; i < count; i++)
                    result[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < count; i++)
                    result[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < count; i++)
                {
                    int b = i * 3;
                    // Only the top byte is sign-extended; the lower two are plain bits. FF FF FF
                    // gives 255 | 65280 | -65536 = -1, and 00 00 80 gives -8388608, which scales
                    // to -1.
                    int v = data[b] | (data[b + 1] << 8) | ((sbyte)data[b + 2] << 16);
                    result[i] = v / 8388608f;
                }
                break;
            // The guarded case has to precede the plain one, which then receives integer PCM only.
            // Float samples are copied as they are, without scaling or clamping to -1..1.
            case 32 when format == IeeeFloat:
                for (int i = 0; i < count; i++)
                    result[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                break;
            case 32:
                for (int i = 0; i < count; i++)
                    result[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648f;
                break;
            case 64:
                for (int i = 0; i < count; i++)
                    result[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(data[(i * 8)..]);
                break;
        }
        return result;
    }
}
