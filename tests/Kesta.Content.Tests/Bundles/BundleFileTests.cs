/*
 * Writes one small two-entry bundle, checks that its table reads back, then spoils copies of it
 * and checks that ReadTable answers with a one-line ContentException that starts with the bundle's
 * name. The offsets below locate the fields to spoil and hold only for this bundle with its
 * 12-character first name. The bundle is shared by the cases, so a damage function must return a
 * new array and leave its input alone.
 */
using System.Buffers.Binary;
using System.Text;
using Kesta.Content.Bundles;
using Xunit;

namespace Kesta.Content.Tests.Bundles;

public sealed class BundleFileTests
{
    private static readonly byte[] Two = BundleFile.Write(new Dictionary<string, byte[]>
    {
        ["Assets/a.txt"] = "alpha"u8.ToArray(),
        ["Assets/b.txt"] = "be"u8.ToArray(),
    });

    // The first entry's fields: its name starts at 14, then offset and length.
    private const int NameAt = 14;
    /// <summary>
    /// The name "Assets/a.txt" takes 12 bytes, so the offset field starts at 14 + 12 = 26 and the
    /// length field 8 bytes later, at 34.
    /// </summary>
    private const int OffsetAt = NameAt + 12;
    private const int LengthAt = OffsetAt + 8;
    /// <summary>
    /// 34 + 8 ends the first entry and 2 more bytes are skipped, which gives 44; byte 44 + 7 is the
    /// "b" of "Assets/b.txt".
    /// </summary>
    private const int SecondNameAt = LengthAt + 8 + 2;

    [Fact]
    public void The_table_finds_every_entry_the_writer_wrote()
    {
        var table = BundleFile.ReadTable(Two, "two.bundle");

        Assert.Equal("alpha", Encoding.UTF8.GetString(Two.AsSpan(table["Assets/a.txt"].Offset, table["Assets/a.txt"].Length)));
        Assert.Equal("be", Encoding.UTF8.GetString(Two.AsSpan(table["Assets/b.txt"].Offset, table["Assets/b.txt"].Length)));
    }

    /// <summary>
    /// The "one past the end" length is b.Length - offset + 1, so the entry ends a single byte too
    /// far. The cut to 11 bytes stops one byte before the 4-byte count at 8 is complete.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        // offset + length overflows to a small number, which a sum check would let through.
        { "length of long.MaxValue", b => Int64(b, LengthAt, long.MaxValue), "lies outside" },
        { "length one past the end", b => Int64(b, LengthAt, b.Length - BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(OffsetAt)) + 1), "lies outside" },
        { "negative offset", b => Int64(b, OffsetAt, -1), "lies outside" },
        { "offset past the end", b => Int64(b, OffsetAt, int.MaxValue + 10L), "lies outside" },
        { "more entries than the table holds", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(8), uint.MaxValue); return c; }, "cut short" },
        { "name that is not UTF-8", b => { var c = (byte[])b.Clone(); c[NameAt] = 0xFF; return c; }, "not valid UTF-8" },
        { "the same name twice", b => { var c = (byte[])b.Clone(); c[SecondNameAt + 7] = (byte)'a'; return c; }, "listed twice" },
        { "cut inside the header", b => b[..11], "not a bundle" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_table_is_one_content_error_naming_the_bundle(string what, Func<byte[], byte[]> damage, string reason)
    {
        var e = Assert.Throws<ContentException>(() => BundleFile.ReadTable(damage(Two), "two.bundle"));

        Assert.StartsWith("two.bundle: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // Only labels the case in the test output.
        _ = what;
    }

    private static byte[] Int64(byte[] b, int at, long value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(at), value);
        return c;
    }
}
