using System.Buffers.Binary;
using System.Text;

namespace Kesta.Fuzz;

/// <summary>
/// Turns one input into a damaged variant: byte-level changes (bit flips, inserts, deletes, splices with other
/// inputs, interesting integers written over binary fields) and JSON-aware ones that replace or swap whole
/// tokens, nest deeply, or put invalid UTF-8 and lone surrogate escapes inside strings. A few changes are stacked
/// per input, so damage lands both in the first bytes a parser checks and deep inside a value it accepts.
/// </summary>
public sealed class Mutator(Random rng, int maxLength)
{
    private static readonly byte[][] Replacements = Encoded(
        "null", "true", "false", "0", "-0", "-1", "1", "1.5", "-1.5", "65535", "65536",
        "2147483647", "2147483648", "-2147483649", "4294967295", "4294967296",
        "9223372036854775807", "9223372036854775808", "-9223372036854775809", "18446744073709551616",
        "1e309", "-1e309", "1e-400", "3.4e39", "123456789012345678901234567890", "0x10", "NaN", "Infinity",
        "\"\"", "\"x\"", "\"123\"", "\"true\"", "\"\\ud800\"", "\"\\udc00\"", "\"\\ud800\\u0041\"", "\"a\\udfff\"",
        "\"\\u0000\"", "\"..\\/..\\/etc\\/passwd\"", "\"/etc/passwd\"", "\"C:\\\\x\"", "\"{x}\"", "\"{\"", "\"\\n\"",
        "\"http://example.com/\"", "\"https://127.0.0.1:1/\"", "\"-----BEGIN PRIVATE KEY-----\"",
        "[]", "{}", "[1]", "[null]", "{\"a\":1}", "[\"x\",\"x\"]", "{\"\":null}");

    private static readonly byte[][] BadUtf8 =
    [
        [0xC3, 0x28], [0xFF], [0xFE, 0xFF], [0x80], [0xED, 0xA0, 0x80], [0xED, 0xBF, 0xBF], [0xF4, 0x90, 0x80, 0x80],
        [0xC0, 0xAF], [0xE0, 0x80, 0xAF], [0xF0, 0x9F, 0x98], [0xEF, 0xBB, 0xBF],
    ];

    private static readonly string[] Escapes = ["\\ud800", "\\udbff", "\\udc00", "\\udfff", "\\ud800\\ud800", "\\udc00\\ud800", "\\u0000", "\\x", "\\u12", "\\"];

    private static readonly long[] Integers =
    [
        0, 1, -1, 2, 12, 16, 255, 256, 0x7F, 0x80, 0xFFFF, 0x10000, int.MaxValue, int.MinValue, uint.MaxValue,
        (long)int.MaxValue + 1, long.MaxValue, long.MinValue, long.MaxValue - 1, 1L << 40,
    ];

    private static readonly byte[] Structural = "{}[]\",:\\-0eE.nt \n"u8.ToArray();

    public byte[] Mutate(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var data = input;
        int steps = 1 + rng.Next(rng.Next(2) == 0 ? 2 : 6);
        for (int i = 0; i < steps; i++)
            data = MutateOnce(data, corpus);
        return data.Length > maxLength ? data[..maxLength] : data;
    }

    private byte[] MutateOnce(byte[] data, IReadOnlyList<byte[]> corpus)
    {
        if (data.Length == 0)
            return Pick(Replacements);
        switch (rng.Next(16))
        {
            case 0:
            {
                var copy = (byte[])data.Clone();
                copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
                return copy;
            }
            case 1:
            {
                var copy = (byte[])data.Clone();
                copy[rng.Next(copy.Length)] = rng.Next(2) == 0 ? (byte)rng.Next(256) : Structural[rng.Next(Structural.Length)];
                return copy;
            }
            case 2:
            {
                var bytes = new byte[1 + rng.Next(8)];
                for (int i = 0; i < bytes.Length; i++)
                    bytes[i] = rng.Next(2) == 0 ? (byte)rng.Next(256) : Structural[rng.Next(Structural.Length)];
                return Splice(data, rng.Next(data.Length + 1), 0, bytes);
            }
            case 3:
            {
                int at = rng.Next(data.Length);
                return Splice(data, at, 1 + rng.Next(Math.Min(64, data.Length - at)), []);
            }
            case 4:
            {
                int at = rng.Next(data.Length);
                var chunk = data.AsSpan(at, 1 + rng.Next(Math.Min(256, data.Length - at))).ToArray();
                return Splice(data, rng.Next(data.Length + 1), 0, chunk);
            }
            case 5:
            {
                // Head of this input, tail of another: mixes the shapes of two valid files.
                var other = corpus[rng.Next(corpus.Count)];
                int cut = rng.Next(data.Length + 1);
                int from = rng.Next(other.Length + 1);
                return [.. data.AsSpan(0, cut), .. other.AsSpan(from)];
            }
            case 6:
                return Truncate(data);
            case 7:
                return WriteInteger(data);
            case 8 or 9:
                return ReplaceToken(data);
            case 10:
                return SwapTokens(data);
            case 11:
                return Nest(data);
            case 12:
                return IntoString(data, Pick(BadUtf8));
            case 13:
                return IntoString(data, Encoding.ASCII.GetBytes(Escapes[rng.Next(Escapes.Length)]));
            case 14:
            {
                var other = corpus[rng.Next(corpus.Count)];
                if (other.Length == 0)
                    return data;
                int from = rng.Next(other.Length);
                var chunk = other.AsSpan(from, 1 + rng.Next(Math.Min(512, other.Length - from))).ToArray();
                return Splice(data, rng.Next(data.Length + 1), 0, chunk);
            }
            default:
                return LongString(data);
        }
    }

    private byte[] Truncate(byte[] data) => data[..rng.Next(data.Length)];

    // Binary formats: a length, offset or count field set to a value at an edge of its type.
    private byte[] WriteInteger(byte[] data)
    {
        int width = (1 << rng.Next(4)) switch { 1 => 1, 2 => 2, 4 => 4, _ => 8 };
        if (data.Length < width)
            return data;
        var copy = (byte[])data.Clone();
        int at = rng.Next(2) == 0 ? rng.Next(data.Length - width + 1) : rng.Next((data.Length - width) / width + 1) * width;
        long value = rng.Next(4) == 0 ? data.Length + rng.Next(-16, 17) : Integers[rng.Next(Integers.Length)];
        var span = copy.AsSpan(at, width);
        switch (width)
        {
            case 1:
                span[0] = (byte)value;
                break;
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)value);
                break;
            case 4:
                BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)value);
                break;
            default:
                BinaryPrimitives.WriteInt64LittleEndian(span, value);
                break;
        }
        return copy;
    }

    private byte[] ReplaceToken(byte[] data)
    {
        var tokens = JsonTokens.Scan(data);
        if (tokens.Count == 0)
            return Splice(data, rng.Next(data.Length + 1), 0, Pick(Replacements));
        var t = tokens[rng.Next(tokens.Count)];
        return Splice(data, t.Start, t.Length, Pick(Replacements));
    }

    private byte[] SwapTokens(byte[] data)
    {
        var tokens = JsonTokens.Scan(data);
        if (tokens.Count < 2)
            return data;
        var a = tokens[rng.Next(tokens.Count)];
        var b = tokens[rng.Next(tokens.Count)];
        if (a.Start == b.Start)
            return data;
        if (a.Start > b.Start)
            (a, b) = (b, a);
        if (a.Start + a.Length > b.Start)
            return data;
        var first = data.AsSpan(a.Start, a.Length);
        var second = data.AsSpan(b.Start, b.Length);
        return [.. data.AsSpan(0, a.Start), .. second, .. data.AsSpan(a.Start + a.Length, b.Start - a.Start - a.Length), .. first, .. data.AsSpan(b.Start + b.Length)];
    }

    // Around a value: past the parser's depth limit, or just under it.
    private byte[] Nest(byte[] data)
    {
        int depth = rng.Next(4) switch { 0 => 63, 1 => 65, 2 => 1000, _ => 100_000 };
        bool arrays = rng.Next(2) == 0;
        var tokens = JsonTokens.Scan(data);
        var open = Encoding.ASCII.GetBytes(arrays ? string.Concat(Enumerable.Repeat("[", depth)) : string.Concat(Enumerable.Repeat("{\"a\":", depth)));
        var close = Encoding.ASCII.GetBytes(new string(arrays ? ']' : '}', depth));
        if (tokens.Count == 0)
            return [.. open, .. data, .. close];
        var t = tokens[rng.Next(tokens.Count)];
        return [.. data.AsSpan(0, t.Start), .. open, .. data.AsSpan(t.Start, t.Length), .. close, .. data.AsSpan(t.Start + t.Length)];
    }

    private byte[] IntoString(byte[] data, byte[] insert)
    {
        var strings = JsonTokens.Scan(data).Where(t => t.Kind == JsonTokenKind.String).ToList();
        if (strings.Count == 0)
            return Splice(data, rng.Next(data.Length + 1), 0, insert);
        var t = strings[rng.Next(strings.Count)];
        int at = t.Start + 1 + rng.Next(Math.Max(1, t.Length - 1));
        return Splice(data, Math.Min(at, t.Start + t.Length - 1), 0, insert);
    }

    private byte[] LongString(byte[] data)
    {
        int length = rng.Next(3) switch { 0 => 300, 1 => 70_000, _ => 1_000_000 };
        var text = Encoding.ASCII.GetBytes("\"" + new string((char)('a' + rng.Next(26)), length) + "\"");
        var tokens = JsonTokens.Scan(data);
        if (tokens.Count == 0)
            return Splice(data, rng.Next(data.Length + 1), 0, text);
        var t = tokens[rng.Next(tokens.Count)];
        return Splice(data, t.Start, t.Length, text);
    }

    private byte[] Pick(byte[][] from) => from[rng.Next(from.Length)];

    private static byte[] Splice(byte[] data, int at, int remove, ReadOnlySpan<byte> insert) =>
        [.. data.AsSpan(0, at), .. insert, .. data.AsSpan(at + remove)];

    private static byte[][] Encoded(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();
}
