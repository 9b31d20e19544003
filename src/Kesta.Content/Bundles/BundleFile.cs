using System.Buffers.Binary;
using System.Text;
using Kesta.Engine.Logging;

namespace Kesta.Content.Bundles;

/// <summary>
/// The bundle format: "KBND", format version, entry count, a table of (address, offset, length) and then
/// the entries' bytes. Writers sort entries by address and write no time stamps, so equal input gives
/// equal bytes and therefore an equal content-hash name.
/// </summary>
public static class BundleFile
{
    private static ReadOnlySpan<byte> Magic => "KBND"u8;
    private const ushort FormatVersion = 1;

    // Two names that decode to the same text would be one entry read two ways.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries)
    {
        var sorted = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        var names = sorted.Select(e => Encoding.UTF8.GetBytes(e.Key)).ToArray();
        // The fixed part is 12 bytes: magic at 0, version at 4, two bytes left zero at 6, count at
        // 8. Each entry adds a 2-byte name length, the name and two 8-byte numbers. One entry
        // "a/b" with 5 bytes of content gives a header of 12 + 2 + 3 + 16 = 33 and a total of 38.
        long header = 12;
        foreach (var n in names)
            header += 2 + n.Length + 16;
        long total = header + sorted.Sum(e => (long)e.Value.Length);
        var output = new byte[total];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)sorted.Length);
        int pos = 12;
        // Offsets count from the start of the bundle, not from the end of the table, so the first
        // entry's offset equals the header size.
        long offset = header;
        for (int i = 0; i < sorted.Length; i++)
        {
            // The limit is 65535 bytes of UTF-8, not characters, because the length field has 16
            // bits.
            if (names[i].Length > ushort.MaxValue)
                throw new ContentException($"address \"{sorted[i].Key}\" is too long for a bundle");
            BinaryPrimitives.WriteUInt16LittleEndian(span[pos..], (ushort)names[i].Length);
            pos += 2;
            names[i].CopyTo(span[pos..]);
            pos += names[i].Length;
            BinaryPrimitives.WriteInt64LittleEndian(span[pos..], offset);
            BinaryPrimitives.WriteInt64LittleEndian(span[(pos + 8)..], sorted[i].Value.Length);
            pos += 16;
            sorted[i].Value.CopyTo(span[(int)offset..]);
            offset += sorted[i].Value.Length;
        }
        return output;
    }

    /// <summary>Reads the entry table; every offset is checked against the data, so a bad table cannot read out of range.</summary>
    public static Dictionary<string, (int Offset, int Length)> ReadTable(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual(Magic))
            throw new ContentException($"{source}: not a bundle");
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) != FormatVersion)
            throw new ContentException($"{source}: unknown bundle format version");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        var table = new Dictionary<string, (int, int)>((int)Math.Min(count, 65536), StringComparer.Ordinal);
        int pos = 12;
        for (uint i = 0; i < count; i++)
        {
            if (pos + 2 > data.Length)
                throw new ContentException($"{source}: entry table is cut short");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            pos += 2;
            if (pos + nameLength + 16 > data.Length)
                throw new ContentException($"{source}: entry table is cut short");
            string name;
            try
            {
                name = StrictUtf8.GetString(data.Slice(pos, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw new ContentException($"{source}: entry {i + 1}'s name is not valid UTF-8");
            }
            pos += nameLength;
            long offset = BinaryPrimitives.ReadInt64LittleEndian(data[pos..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(data[(pos + 8)..]);
            pos += 16;
            // Compared without adding: offset + length may overflow and come out small.
            if (offset < 0 || length < 0 || offset > data.Length || length > data.Length - offset)
                throw new ContentException($"{source}: entry \"{OneLine.Clip(name)}\" lies outside the bundle");
            if (!table.TryAdd(name, ((int)offset, (int)length)))
                throw new ContentException($"{source}: entry \"{OneLine.Clip(name)}\" is listed twice");
        }
        return table;
    }
}
