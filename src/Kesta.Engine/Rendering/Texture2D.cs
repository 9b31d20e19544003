using StbImageSharp;

namespace Kesta.Engine.Rendering;

/// <summary>
/// An RGBA8 image. Rows are stored bottom row first, so pixel (0, 0) and texture coordinate (0, 0) are both the
/// bottom-left corner, the same origin as screen coordinates.
/// </summary>
public sealed class Texture2D : RenderAsset
{
    private byte[] pixels;

    public Texture2D(int width, int height, string? name = null) : base(name ?? "Texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1 x 1 pixels, not {width} x {height}.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Smooth sampling when true (the default), nearest pixel when false.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>A 1 x 1 white texture: what an untextured graphic samples.</summary>
    public static Texture2D White { get; } = CreateSolid(Color.White, "White");

    public static Texture2D CreateSolid(Color color, string? name = null)
    {
        var t = new Texture2D(1, 1, name);
        t.SetPixel(0, 0, color);
        return t;
    }

    /// <summary>Decodes PNG or JPEG bytes. Safe off the main thread: it touches no engine state.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string? name = null)
    {
        if (encoded.IsEmpty) throw new InvalidDataException("The image data is empty.");
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The image data is not a PNG or JPEG image: {e.Message}", e);
        }
        var t = new Texture2D(img.Width, img.Height, name);
        int row = img.Width * 4;
        // The decoder gives the top row first; flip once here so every other piece works bottom-up.
        for (int y = 0; y < img.Height; y++)
            Array.Copy(img.Data, y * row, t.pixels, (img.Height - 1 - y) * row, row);
        return t;
    }

    /// <summary>
    /// The width and height a picture's header gives, without decoding it; null when the bytes (so far) hold no
    /// header the decoder knows.
    /// </summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
            return null;
        try
        {
            using var stream = new MemoryStream(encoded.ToArray(), writable: false);
            return ImageInfo.FromStream(stream) is { } info ? (info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Replaces the content with decoded PNG or JPEG bytes; false (content unchanged) when they do not decode.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        Texture2D decoded;
        try
        {
            decoded = Decode(encoded);
        }
        catch (InvalidDataException)
        {
            return false;
        }
        Width = decoded.Width;
        Height = decoded.Height;
        pixels = decoded.pixels;
        Touch();
        return true;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
        Touch();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        return (y * Width + x) * 4;
    }
}
