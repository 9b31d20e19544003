using System.Buffers.Binary;
using System.Text.Json;
using Kesta.Engine.Logging;

namespace Kesta.Content.Build;

/// <summary>
/// A sprite atlas source ("*.atlas.json") is either a sheet with rectangles
/// (<c>{"texture": address, "sprites": [{"name", "x", "y", "width", "height"}]}</c>, kept as written) or a
/// folder of images (<c>{"folder": "Assets/UI/Icons/"}</c>), which the build turns into one sprite per image
/// covering the whole image, named after the file, so that the runtime only ever sees the sheet form.
/// </summary>
internal static class AtlasSource
{
    private static readonly string[] imageSuffixes = [".png", ".jpg", ".jpeg"];

    public static byte[] Expand(byte[] source, string path, IReadOnlyCollection<string> addresses, Func<string, byte[]> read)
    {
        string? folder;
        try
        {
            using var doc = JsonDocument.Parse(source, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            folder = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("folder", out var f) && f.ValueKind == JsonValueKind.String
                ? f.GetString()
                : null;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{path}: not valid JSON: {OneLine.Of(e.Message)}", e);
        }
        if (folder is null)
            return source;
        if (!folder.EndsWith('/'))
            folder += "/";

        var images = addresses
            .Where(a => a.StartsWith(folder, StringComparison.Ordinal) && a.IndexOf('/', folder.Length) < 0
                && imageSuffixes.Any(s => a.EndsWith(s, StringComparison.OrdinalIgnoreCase)))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (images.Length == 0)
            throw new ContentException($"{path}: folder \"{folder}\" holds no image that a group of the manifest includes");

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("sprites");
            foreach (var image in images)
            {
                var (width, height) = ImageSize(read(image), image);
                w.WriteStartObject();
                w.WriteString("name", Catalog.ContentNames.NameOf(image));
                w.WriteString("texture", image);
                w.WriteNumber("x", 0);
                w.WriteNumber("y", 0);
                w.WriteNumber("width", width);
                w.WriteNumber("height", height);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Width and height from a PNG's header or a JPEG's frame marker, without decoding pixels.</summary>
    internal static (int Width, int Height) ImageSize(ReadOnlySpan<byte> image, string address)
    {
        if (image.Length >= 24 && image[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
            return (BinaryPrimitives.ReadInt32BigEndian(image[16..]), BinaryPrimitives.ReadInt32BigEndian(image[20..]));
        if (image.Length >= 4 && image[0] == 0xFF && image[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < image.Length)
            {
                if (image[i] != 0xFF)
                    break;
                byte marker = image[i + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(image[(i + 2)..]);
                // Start-of-frame markers C0..CF, except DHT (C4), JPG (C8) and DAC (CC), carry the size.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return (BinaryPrimitives.ReadUInt16BigEndian(image[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(image[(i + 5)..]));
                i += 2 + length;
            }
        }
        throw new ContentException($"{address}: not a PNG or JPEG image whose size can be read");
    }
}
