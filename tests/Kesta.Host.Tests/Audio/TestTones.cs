using System.Buffers.Binary;

namespace Kesta.Host.Tests.Audio;

/// <summary>Small WAV files made in the test, so that each test names the clip length it relies on.</summary>
internal static class TestTones
{
    public const int Rate = 8000;

    public static byte[] Wav(double seconds, double hz = 440)
    {
        int frames = (int)(seconds * Rate);
        var b = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
        for (int i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(16000 * Math.Sin(2 * Math.PI * hz * i / Rate)));
        return b;
    }

    /// <summary>A WAV header that claims ADPCM, which the engine does not decode.</summary>
    public static byte[] AdpcmWav()
    {
        var b = Wav(0.1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 2);
        return b;
    }
}
