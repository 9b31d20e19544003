/*
 * Checks decoding at two levels: AudioDecoder.Decode, which turns bytes into interleaved floats at
 * the file's own rate, and AudioClip, which adds a state, a playback copy and background loading.
 * Input comes from fixture files, from WAV files assembled in memory by Wav, or from good files
 * damaged by Corrupt. Input that cannot be decoded raises AudioDecodeException when decoded
 * directly, but a clip loaded in the background ends in the Failed state with a logged error
 * instead. Only that background test needs the fixture's Step, which lets finished loads complete
 * on the test's thread.
 */
using System.Buffers.Binary;
using Kesta.Engine.Audio;
using Kesta.Engine.Logging;
using Kesta.Engine.Tests.Support;
using Xunit;
using static Kesta.Engine.Tests.Audio.AudioTestSignals;

namespace Kesta.Engine.Tests.Audio;

public sealed class AudioDecoderTests : EngineFixture
{
    private static byte[] Bytes(string name) => File.ReadAllBytes(Fixture(name));

    [Theory]
    [InlineData("tone440.wav")]
    [InlineData("tone440.mp3")]
    [InlineData("tone440.ogg")]
    public void TheSameToneDecodesToTheSameLengthAndPitchInEveryFormat(string file)
    {
        var clip = AudioClip.Decode("tone", Bytes(file), file);
        Assert.Equal(AudioClipState.Loaded, clip.State);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        // Within one MPEG frame (1,152 samples) of the one second the tone lasts.
        Assert.InRange(clip.Frames, 44100 - 1152, 44100 + 1152);
        Assert.Equal(clip.Frames / 44100f, clip.Length);
        // The clip plays from a 48 kHz copy; the decoder's own samples are at the file's rate.
        var decoded = AudioDecoder.Decode(Bytes(file), file);
        // Only the first Frames × Channels floats are taken as sound; the clip is mono here, so
        // Frames alone is the count.
        var samples = decoded.Samples[..decoded.Frames];
        Assert.InRange(Peak(samples), 0.45f, 0.55f);
        Assert.InRange(RisingZeroCrossings(samples[..^1]), 430, 441);
        // The number of cycles in a second does not depend on the sample rate, so the 48 kHz copy
        // must fall in the same range as the decoder's samples.
        Assert.InRange(RisingZeroCrossings(clip.Samples.ToArray()), 430, 441);
        // The sound starts where the tone starts: no decoder delay left at the front.
        Assert.True(System.Math.Abs(samples[30]) > 0.1f, "the tone should have begun within the first 30 samples");
    }

    /// <summary>
    /// The info frame's delay and padding are taken off exactly: a one-second sweep at constant amplitude decodes to
    /// one second, and sounds from its first samples to its last (neither a silent head nor a lost tail).
    /// </summary>
    [Theory]
    [InlineData("sweep44-cbr.mp3", 44100, 1)]
    [InlineData("sweep44-vbr.mp3", 44100, 1)]
    [InlineData("sweep48-stereo.mp3", 48000, 2)]
    [InlineData("sweep22-mono.mp3", 22050, 1)]
    public void An_mp3_with_an_info_frame_decodes_to_the_length_of_its_source(string file, int rate, int channels)
    {
        var decoded = AudioDecoder.Decode(Bytes(file), file);
        Assert.Null(decoded.Warning);
        Assert.Equal((rate, channels), (decoded.SampleRate, decoded.Channels));
        // Each source lasts one second, so its frame count must equal its rate exactly; the
        // tolerance of one MPEG frame is not allowed here.
        Assert.Equal(rate, decoded.Frames);
        // A frame holds one float per channel, so every slice is scaled by the channel count: 40
        // stereo frames are 80 floats.
        var samples = decoded.Samples[..(decoded.Frames * channels)];
        Assert.True(Peak(samples[..(40 * channels)]) > 0.1f, "silent head");
        Assert.True(Peak(samples[^(40 * channels)..]) > 0.3f, "lost or silent tail");
    }

    /// <summary>
    /// Each row gives a label, the bytes and a fragment the error message must contain, so a
    /// refusal for the wrong reason fails too. The damaged Ogg keeps its first 28 bytes, so it is
    /// still recognised as Ogg and fails inside its first Vorbis header. The MP3 row starts with a
    /// frame sync pattern but is too short to hold a frame.
    /// </summary>
    public static TheoryData<string, byte[], string> BadInput() => new()
    {
        { "bad Ogg header", Corrupt(Bytes("tone440.ogg"), 28, 40), "Ogg Vorbis" },
        { "WAV of unknown format", Wav(format: 2, bits: 4, channels: 1, data: new byte[64]), "WAV format 0x0002" },
        { "WAV with five channels", Wav(format: 1, bits: 16, channels: 5, data: new byte[100]), "5 channels" },
        { "not audio", "hello, this is plain text and no sound"u8.ToArray(), "not MP3, Ogg Vorbis or WAV" },
        { "MP3 with no frame", [0xFF, 0xFB, 0x00, 0x00, 1, 2, 3], "no MPEG audio frame" },
        { "empty", [], "empty" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputIsRefusedWithItsReason(string what, byte[] bytes, string reason)
    {
        // The .bin extension says nothing about the format, so the decoder has to judge by the
        // bytes.
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoder.Decode(bytes, what + ".bin"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ACutOffMp3PlaysWhatDecodedWithAWarning()
    {
        var whole = Bytes("tone440.mp3");
        // Half the file plus a few bytes, so that the cut falls within a frame. About half of the
        // 44,100 frames should survive, hence the wide range below.
        var cut = whole.AsSpan(0, whole.Length / 2 + 37);
        var decoded = AudioDecoder.Decode(cut, "cut.mp3");
        Assert.Contains("ends inside an MPEG frame", decoded.Warning);
        Assert.InRange(decoded.Frames, 15000, 30000);
    }

    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float, with bytes in little-endian order. Eight-bit
    /// samples are unsigned around 0x80, so 0xFF gives (255 - 128) / 128; wider integers are signed
    /// and divided by 2^(bits - 1), so the 24-bit 0xC00000 is -4,194,304 / 8,388,608 = -0.5. The
    /// expected values are exact in a float, which lets the test compare without a tolerance.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> WavSamples() => new()
    {
        { 1, 8, [0x00, 0x80, 0xFF], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x40], [-1f, 0.5f] },
        { 1, 24, [0x00, 0x00, 0xC0], [-0.5f] },
        { 1, 32, [0x00, 0x00, 0x00, 0x40], [0.5f] },
        { 3, 32, BitConverter.GetBytes(0.25f), [0.25f] },
        { 3, 64, BitConverter.GetBytes(-0.75), [-0.75f] },
    };

    [Theory]
    [MemberData(nameof(WavSamples))]
    public void WavSampleFormatsBecomeFloats(ushort format, ushort bits, byte[] data, float[] expected)
    {
        var decoded = AudioDecoder.Decode(Wav(format, bits, 1, data));
        Assert.Equal(expected, decoded.Samples[..decoded.Frames]);
    }

    [Fact]
    public void BackgroundDecodeCompletesOnTheMainThreadAndAFailureLogsOneLine()
    {
        var good = AudioClip.Load("tone", Bytes("tone440.ogg"), "Assets/tone440.ogg");
        var bad = AudioClip.Load("bad", Corrupt(Bytes("tone440.ogg"), 28, 40), "Assets/bad.ogg");
        Assert.Equal(AudioClipState.Loading, good.State);
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has this id, so the test also fails if Completed is never raised.
        int completedOn = -1;
        good.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // Sleeping gives the background decode time to run, and Step lets its result arrive on
        // this thread. The limit of 500 turns makes a load that never finishes fail the test
        // rather than hang it.
        for (int i = 0; i < 500 && (good.State == AudioClipState.Loading || bad.State == AudioClipState.Loading); i++)
        {
            Thread.Sleep(5);
            Step();
        }
        Assert.Equal(AudioClipState.Loaded, good.State);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(AudioClipState.Failed, bad.State);
        // The good clip must log no error, and the bad one exactly one.
        var line = Assert.Single(Errors);
        Assert.StartsWith("Audio: \"Assets/bad.ogg\" cannot be decoded: ", line);
        Assert.DoesNotContain("\n", line);
    }

    /// <summary>
    /// Changes every byte from "from" up to but not including "to": XOR with a non-zero value
    /// cannot leave a byte as it was. It works on a copy, so the caller's array stays intact.
    /// </summary>
    private static byte[] Corrupt(byte[] bytes, int from, int to)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = from; i < to; i++)
            copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Builds a minimal WAV: a 44-byte header followed by the data. Format, bits and channels are
    /// written unchecked, so that tests can produce files the decoder must refuse.
    /// </summary>
    internal static byte[] Wav(ushort format, ushort bits, ushort channels, byte[] data, int rate = 8000)
    {
        var b = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 64 bytes of data make a 108-byte file
        // with a size of 100.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: five 16-bit channels at 8,000 Hz give 80,000 and
        // 10. Multiplying before dividing by 8 keeps sample sizes below a byte from becoming 0 too
        // early.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data.Length);
        data.CopyTo(b, 44);
        return b;
    }
}
