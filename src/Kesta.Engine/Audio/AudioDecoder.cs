namespace Kesta.Engine.Audio;

/// <summary>
/// Turns encoded bytes into samples. The format is told by the bytes themselves (an "ID3" tag or an MPEG frame
/// sync, "OggS", "RIFF…WAVE"); the file name only decides when the bytes say nothing, so that a renamed file still
/// plays and a damaged one gets the error of the format it claims to be.
/// </summary>
public static class AudioDecoder
{
    /// <exception cref="AudioDecodeException">Not audio of a known format, or damaged beyond use.</exception>
    public static DecodedAudio Decode(ReadOnlySpan<byte> bytes, string? fileName = null)
    {
        if (bytes.IsEmpty)
            throw new AudioDecodeException("the file is empty");
        return Detect(bytes, fileName) switch
        {
            AudioFileFormat.Wav => WavReader.Read(bytes),
            AudioFileFormat.Ogg => OggDecoder.Decode(bytes),
            AudioFileFormat.Mp3 => Mp3Decoder.Decode(bytes),
            _ => throw new AudioDecodeException("not MP3, Ogg Vorbis or WAV data"),
        };
    }

    public static AudioFileFormat Detect(ReadOnlySpan<byte> bytes, string? fileName = null)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioFileFormat.Wav;
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return AudioFileFormat.Ogg;
        if (bytes.Length >= 3 && bytes[..3].SequenceEqual("ID3"u8))
            return AudioFileFormat.Mp3;
        if (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0)
            return AudioFileFormat.Mp3;
        string ext = Path.GetExtension(fileName ?? string.Empty).ToLowerInvariant();
        return ext switch
        {
            ".wav" => AudioFileFormat.Wav,
            ".ogg" => AudioFileFormat.Ogg,
            ".mp3" => AudioFileFormat.Mp3,
            _ => AudioFileFormat.Unknown,
        };
    }

    /// <summary>A growing sample buffer, so that decoders need not know the length up front.</summary>
    internal static float[] Grow(float[] buffer, int needed)
    {
        if (needed <= buffer.Length)
            return buffer;
        var bigger = new float[Math.Max(needed, buffer.Length * 2)];
        buffer.AsSpan().CopyTo(bigger);
        return bigger;
    }
}
