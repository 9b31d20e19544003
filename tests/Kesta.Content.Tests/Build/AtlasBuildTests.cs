/*
 * Checks how the content build treats atlas files, in both the catalog and the bytes that a
 * runtime loads back. An atlas that names a folder is rewritten into a list of sprites, one per
 * image, while one that already lists its sprites must pass through unchanged. The images are
 * hand-made headers, because the build needs only their type and size here. ContentFixture holds
 * the source files, the build and the runtime, and removes them when disposed.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Xunit;

namespace Kesta.Content.Tests.Build;

public sealed class AtlasBuildTests : IDisposable
{
    private const string Manifest = """
        { "groups": [ { "name": "ui", "packaged": true, "entries": [ { "path": "Assets/UI/", "labels": [ "Atlas" ] } ] } ] }
        """;

    private readonly ContentFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds the start of a PNG: 8 signature bytes, the chunk length 13 and the IHDR tag fill
    /// bytes 0 to 15, so width belongs at 16 and height at 20, both big-endian. The last nine of
    /// the 33 bytes stay zero; there is no pixel data, so the result can be measured but not drawn.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    // SOI, an APP0 segment to skip, then a baseline frame header with height 20 and width 40.
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 20, 0, 40, 1, 1, 0x11, 0, 0xFF, 0xD9];

    [Fact]
    public void A_folder_atlas_becomes_a_sheet_of_whole_images_and_a_sheet_atlas_stays_as_written()
    {
        const string sheet = "{\"texture\": \"Assets/UI/Sheet.png\", \"sprites\": [{\"name\": \"a\", \"x\": 0, \"y\": 0, \"width\": 8, \"height\": 8}]}";
        f.Manifest(Manifest)
            .File("Assets/UI/Icons/Star.png", Png(16, 32))
            .File("Assets/UI/Icons/Coin.jpg", Jpeg)
            .File("Assets/UI/Icons/Nested/Skip.png", Png(1, 1))
            .File("Assets/UI/Icons.atlas.json", "{\"folder\": \"Assets/UI/Icons\"}")
            .File("Assets/UI/Sheet.png", Png(64, 64))
            .File("Assets/UI/Sheet.atlas.json", sheet);
        var result = f.Build();

        var icons = result.Catalog.Assets.Single(a => a.Address == "Assets/UI/Icons.atlas.json");
        Assert.Equal("atlas", icons.Kind);
        // Coin comes before Star although Star was written first, so the order is by name.
        // Nested/Skip.png is absent because only images directly in the folder count.
        Assert.Equal(new[] { "Assets/UI/Icons/Coin.jpg", "Assets/UI/Icons/Star.png" }, icons.Dependencies);
        Assert.Equal(new[] { "Assets/UI/Sheet.png" }, result.Catalog.Assets.Single(a => a.Address == "Assets/UI/Sheet.atlas.json").Dependencies);

        using var runtime = f.Initialized(f.Runtime(packagedRewrite: true));
        var atlas = runtime.LoadAsset<RawAsset>("Assets/UI/Icons.atlas.json").WaitForCompletion()!;
        using var doc = JsonDocument.Parse(atlas.Bytes);
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray()
            .Select(s => (s.GetProperty("name").GetString()!, s.GetProperty("texture").GetString()!, s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32()))
            .ToArray();
        // The JPEG header stores height 20 before width 40, so a reader that swapped them would
        // give 20 by 40 here.
        Assert.Equal(new[] { ("Coin", "Assets/UI/Icons/Coin.jpg", 40, 20), ("Star", "Assets/UI/Icons/Star.png", 16, 32) }, sprites);
        // Compares the whole text, so even a change of spacing or key order would fail.
        Assert.Equal(sheet, System.Text.Encoding.UTF8.GetString(runtime.LoadAsset<RawAsset>("Assets/UI/Sheet.atlas.json").WaitForCompletion()!.Bytes));
    }

    [Theory]
    [InlineData("{\"folder\": \"Assets/UI/Empty/\"}", "holds no image")]
    [InlineData("{\"folder\": \"Assets/UI/Bad/\"}", "Bad/Broken.png: not a PNG or JPEG")]
    public void A_folder_atlas_without_usable_images_fails_the_build_naming_the_file(string atlas, string reason)
    {
        // Both cases share these files. No file is written under Assets/UI/Empty/, and Broken.png
        // has three bytes, too few for either signature.
        f.Manifest(Manifest).File("Assets/UI/Bad/Broken.png", [1, 2, 3]).File("Assets/UI/Icons.atlas.json", atlas);

        var e = Assert.Throws<ContentException>(() => f.Build());
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // With no image to blame, the message must name the atlas itself; in the other case the
        // expected reason already contains the image's path.
        if (reason.StartsWith("holds", StringComparison.Ordinal))
            Assert.Contains("Icons.atlas.json", e.Message, StringComparison.Ordinal);
    }
}
