/*
 * Checks image decoding, materials, sprites, atlases and built-in meshes without a window or
 * fixture files. The PNG is assembled in code by Png and Chunk, and the JPEG is an embedded Base64
 * text; both go through Texture2D.Decode or LoadImage. Pixel checks rely on row 0 being the bottom
 * of the image, the reverse of the order in which PNG stores its rows.
 */
using System.IO.Compression;
using Kesta.Engine.Rendering;
using Xunit;

namespace Kesta.Engine.Tests.Rendering;

public sealed class AssetTests
{
    // An 8 x 8 JPEG: red top half, blue bottom half.
    private const string Jpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIAAgDASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD4j/4Xb/1LP/k7/wDYUUUV/av/ABLt4Of9Cz/ytiP/AJafU/8AEd/Fb/oY/wDlGh/8qP/Z";

    /// <summary>A 2 x 2 RGBA PNG, written here so the test needs no fixture file: top row red, green; bottom row blue, clear.</summary>
    private static byte[] Png()
    {
        // Two rows of nine bytes: a filter byte of 0 (no filtering), then two RGBA pixels. The top
        // row comes first, as PNG requires.
        byte[] raw = [0, 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 0, 255, 255, 0, 0, 0, 0];
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Width 2 and height 2 as big-endian integers, then 8 bits a channel and colour type 6,
        // which is RGBA; the last three zeros select standard compression, standard filtering and
        // no interlacing.
        Chunk(ms, "IHDR", [0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0]);
        using (var z = new MemoryStream())
        {
            // The compressor has to be disposed before z is read, because its final block and
            // checksum are written only then; leaveOpen keeps z usable afterwards.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data alone,
    /// whereas the checksum covers type and data together, so body joins the two. An empty chunk
    /// such as IEND still gets a length of 0 and a checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length };
        s.Write(head);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // Bitwise CRC-32 as PNG defines it: start with all bits set, shift right through each byte
        // using the reflected polynomial, and invert at the end. The result is written high byte
        // first.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        crc ^= 0xFFFFFFFF;
        s.Write([(byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc]);
    }

    [Fact]
    public void Png_decodes_with_pixel_0_0_at_the_bottom_left()
    {
        var t = Texture2D.Decode(Png());
        Assert.Equal((2, 2), (t.Width, t.Height));
        // The blue pixel begins the second stored row, yet is read at y = 0, which shows that
        // decoding flips the rows.
        Assert.Equal(Color.FromBytes(0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(0, 0, 0, 0), t.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0), t.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(0, 255, 0), t.GetPixel(1, 1));
    }

    [Fact]
    public void Jpeg_decodes_and_keeps_its_orientation()
    {
        var t = Texture2D.Decode(Convert.FromBase64String(Jpeg));
        Assert.Equal((8, 8), (t.Width, t.Height));
        // Rows 1 and 6 lie well inside the two halves, away from the colour edge between rows 3
        // and 4. JPEG is lossy, so the channels are held to limits instead of exact values.
        var bottom = t.GetPixel(4, 1);
        var top = t.GetPixel(4, 6);
        Assert.True(bottom.B > 0.6f && bottom.R < 0.3f, $"bottom {bottom}");
        Assert.True(top.R > 0.6f && top.B < 0.3f, $"top {top}");
    }

    [Fact]
    public void Bad_image_data_is_a_clear_error_and_load_image_keeps_the_old_content()
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode([1, 2, 3, 4]));
        Assert.Throws<InvalidDataException>(() => Texture2D.Decode([]));
        var t = Texture2D.Decode(Png());
        int version = t.Version;
        Assert.False(t.LoadImage("not an image"u8));
        // A failed load returns false and leaves size and version alone, so code comparing
        // versions sees no change. The successful load below replaces the content in the same
        // object and raises the version.
        Assert.Equal((2, 2, version), (t.Width, t.Height, t.Version));
        Assert.True(t.LoadImage(Convert.FromBase64String(Jpeg)));
        Assert.Equal(8, t.Width);
        Assert.True(t.Version > version);
    }

    [Fact]
    public void A_material_copy_is_independent_of_its_source()
    {
        var a = new Material(ShaderNames.SdfText);
        a.SetFloat("_OutlineWidth", 0.2f);
        a.EnableKeyword("UNDERLAY_ON");
        var b = new Material(a);
        b.SetFloat("_OutlineWidth", 0.9f);
        b.EnableKeyword("OUTLINE_ON");
        b.DisableKeyword("UNDERLAY_ON");
        // Values can be read by property id or by name; the last assertion ties the two together.
        Assert.Equal(0.2f, a.GetFloat(ShaderProperty.OutlineWidth));
        Assert.True(a.IsKeywordEnabled("UNDERLAY_ON"));
        Assert.False(a.IsKeywordEnabled("OUTLINE_ON"));
        Assert.Equal(0.9f, b.GetFloat("_OutlineWidth"));
        Assert.Equal(ShaderNames.SdfText, b.ShaderName);
        Assert.Equal(ShaderProperty.ToId("_OutlineWidth"), ShaderProperty.OutlineWidth);
    }

    [Fact]
    public void Sprites_refuse_regions_outside_their_texture_and_atlases_find_them_by_name()
    {
        var tex = new Texture2D(64, 32);
        // The region would end at x = 40 + 32 = 72, beyond the texture's width of 64.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, new Rect(40, 0, 32, 32), new(0.5f, 0.5f)));
        var s = Sprite.Create(tex, new Rect(32, 0, 32, 16), new(0.5f, 0.5f), 100, "icon");
        // UVs are the pixel region divided by the texture size: 32 / 64 = 0.5 across and 16 / 32 =
        // 0.5 up.
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 0.5f), s.UvRect);
        var atlas = new SpriteAtlas();
        atlas.Add(s);
        Assert.Same(s, atlas.GetSprite("icon"));
        Assert.Null(atlas.GetSprite("missing"));
    }

    [Theory]
    [InlineData("Cube", 24, 12)]
    [InlineData("Quad", 4, 2)]
    public void Built_in_meshes_are_closed_and_centred(string name, int vertices, int triangles)
    {
        var m = Mesh.GetPrimitive(name)!;
        // A cube has 6 faces of 4 vertices, 24 in all, because corners are not shared between
        // faces with different normals; two triangles a face make 12.
        Assert.Equal(vertices, m.Vertices.Length);
        Assert.Equal(triangles, m.Triangles.Length / 3);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(System.Numerics.Vector3.Zero, m.Bounds.Center);
        Assert.Null(Mesh.GetPrimitive("Teapot"));
    }
}
