/*
 * Turns the bytes of a TrueType file into a Raylib font whose atlas stores distances, and measures
 * text with it. Instances come from Load, which needs an open graphics context, and own their
 * native glyphs, rectangles and texture until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>A TrueType font rasterised once into a signed-distance atlas, so one atlas serves every size.</summary>
internal sealed unsafe class SdfFont : IDisposable
{
    private const int FirstCodepoint = 32;
    /// <summary>
    /// Covers codepoints 32 to 255, since 32 + 224 - 1 = 255.
    /// </summary>
    private const int GlyphCount = 224; // printable ASCII and Latin-1

    private SdfFont(Font font) => Font = font;

    public Font Font { get; private set; }

    public int BaseSize => Font.BaseSize;

    public static SdfFont Load(byte[] ttf, int baseSize = 48)
    {
        if (ttf.Length == 0) throw new ArgumentException("The font file is empty.", nameof(ttf));
        var codepoints = new int[GlyphCount];
        for (int i = 0; i < GlyphCount; i++) codepoints[i] = FirstCodepoint + i;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, baseSize, cps, GlyphCount, FontType.Sdf);
            if (glyphs == null) throw new InvalidDataException("The font file could not be read as TrueType.");
            Rectangle* recs;
            // The padding of 0 passed here must equal GlyphPadding below, which Raylib uses to
            // place glyph rectangles.
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, GlyphCount, baseSize, 0, 1);
            var font = new Font
            {
                BaseSize = baseSize,
                GlyphCount = GlyphCount,
                GlyphPadding = 0,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            };
            // The atlas has been copied to the GPU by now, so its pixels in main memory can go.
            Raylib_cs.Raylib.UnloadImage(atlas);
            // Bilinear filtering is what turns the distance field into smooth edges at any scale.
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new SdfFont(font);
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        // Empty text still has the height of one line: size 20 gives (0, 20).
        if (text.IsEmpty) return new Vector2(0, size);
        // Raylib scales by size / BaseSize, so size 24 on a 48 base halves each advance; no extra
        // spacing is added.
        return Raylib_cs.Raylib.MeasureTextEx(Font, text.ToString(), size, 0f);
    }

    public void Dispose()
    {
        if (Font.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(Font);
        // Resets the texture Id to 0, so a second Dispose does nothing.
        Font = default;
    }
}
