using Kesta.Engine.Rendering;

namespace Kesta.Engine.UI;

/// <summary>
/// A TrueType font. Backends rasterise it once into a signed-distance atlas, so every size draws from one texture.
/// </summary>
public sealed class FontAsset : RenderAsset
{
    /// <summary>Where the system's fonts of the fonts-dejavu-core package live.</summary>
    public const string SystemFontFolder = "/usr/share/fonts/truetype/dejavu";

    private static FontAsset? defaultFont;
    private Material? material;

    public FontAsset(byte[] trueTypeData, string name) : base(name)
    {
        ArgumentNullException.ThrowIfNull(trueTypeData);
        // TrueType files begin with 0x00010000 or "true"; OpenType with "OTTO". Anything else is not a font.
        if (trueTypeData.Length < 12 || !(trueTypeData[0] == 0 && trueTypeData[1] == 1 || trueTypeData.AsSpan(0, 4).SequenceEqual("true"u8) || trueTypeData.AsSpan(0, 4).SequenceEqual("OTTO"u8)))
            throw new InvalidDataException($"'{name}' is not a TrueType font.");
        Data = trueTypeData;
    }

    public byte[] Data { get; }

    /// <summary>The font's shared signed-distance text material; a text that needs its own look takes a copy.</summary>
    public Material Material => material ??= new Material(ShaderNames.SdfText, Name + " Material");

    /// <summary>A system font by file name without extension, e.g. "DejaVuSans".</summary>
    public static FontAsset LoadSystem(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // The name selects a file inside the font folder only.
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' is not a plain font name.", nameof(fileName));
        string path = Path.Combine(SystemFontFolder, fileName + ".ttf");
        if (!File.Exists(path))
            throw new FileNotFoundException($"The system font '{fileName}' was not found at {path}; install the package fonts-dejavu-core.", path);
        return new FontAsset(File.ReadAllBytes(path), fileName);
    }

    /// <summary>DejaVu Sans from the system, loaded once.</summary>
    public static FontAsset Default => defaultFont ??= LoadSystem("DejaVuSans");
}
