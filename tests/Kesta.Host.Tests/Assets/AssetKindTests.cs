/*
 * Builds materials, sprites and fonts into bundles from small JSON, PNG and TTF sources and checks
 * what comes back when they are loaded by address. A test chains File calls for its sources, then
 * calls Open, and only then loads, because content has to be open before the locator can serve it.
 * The first test goes through a template whose component fields name the assets. The others load
 * an asset directly, to check the error for broken input and the values a sprite takes when its
 * file leaves them out.
 */
using System.Numerics;
using Kesta.Engine.Logging;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;
using Xunit;

namespace Kesta.Host.Tests.Assets;

/// <summary>Materials, sprites and fonts built into real bundles and reached from templates by address.</summary>
public sealed class AssetKindTests : HostContentRuntime
{
    /// <summary>
    /// The values cover the short forms a material file may use. "_Color" is hex with alpha, "_Rim"
    /// is an array without alpha that must read back as alpha 1, and "_Offset" has two numbers that
    /// must be padded to (1, 2, 0, 0).
    /// </summary>
    private const string Glow = """
        { "shader": "Kesta/Unlit", "renderQueue": 3000,
          "floats": { "_Glow": 0.75 }, "colors": { "_Color": "#FF000080", "_Rim": [0, 1, 0] },
          "vectors": { "_Offset": [1, 2] }, "keywords": [ "GLOW_ON" ], "textures": { "_MainTex": "Assets/Art/sheet.png" } }
        """;

    /// <summary>
    /// Pivot and pixels per unit differ from the defaults (0.5, 0.5) and 100, so a loader that
    /// ignored them would be caught. The rectangle ends at x 2 + 4 = 6 and y 0 + 3 = 3, inside the
    /// 8 x 4 sheet.
    /// </summary>
    private const string Star = """{ "texture": "Assets/Art/sheet.png", "rect": [2, 0, 4, 3], "pivot": [0, 1], "pixelsPerUnit": 50 }""";

    // One object per kind: a mesh with the material, an image with the sprite, a label with the font and the material.
    private const string Panel = """
        { "objects": [ { "name": "Panel", "layout": { "sizeDelta": [100, 100] }, "components": [
            { "type": "Kesta.Engine.Rendering.MeshRenderer", "fields": { "sharedMaterial": { "asset": "Assets/Art/Glow.mat.json" } } } ],
          "children": [
            { "name": "Icon", "layout": { "sizeDelta": [10, 10] }, "components": [
              { "type": "Kesta.Engine.UI.Image", "fields": { "sprite": { "asset": "Assets/Art/Star.sprite.json" } } } ] },
            { "name": "Title", "layout": { "sizeDelta": [10, 10] }, "components": [
              { "type": "Kesta.Engine.UI.RichTextLabel", "fields": { "font": { "asset": "Assets/Art/Title.ttf" },
                "fontMaterial": { "asset": "Assets/Art/Glow.mat.json" } } } ] } ] } ] }
        """;

    /// <summary>
    /// Reads the file again on every access, so comparing it with a loaded font compares bytes, not
    /// references. The machine running the tests must have DejaVuSans.ttf in that folder, or the
    /// read throws.
    /// </summary>
    private static byte[] SystemFont => System.IO.File.ReadAllBytes(Path.Combine(FontAsset.SystemFontFolder, "DejaVuSans.ttf"));

    [Fact]
    public void A_template_gets_its_material_sprite_and_font_from_content_by_address()
    {
        File("Assets/Art/sheet.png", TestPictures.Png(8, 4)).File("Assets/Art/Glow.mat.json", Glow).File("Assets/Art/Star.sprite.json", Star)
            .File("Assets/Art/Title.ttf", SystemFont).File("Assets/Prefabs/Panel.prefab.json", Panel);
        Open();

        var panel = AssetLocator.Initialize("Assets/Prefabs/Panel.prefab.json");

        var material = panel.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Only the last extension is dropped from the file name: Glow.mat.json becomes "Glow.mat".
        Assert.Equal(("Glow.mat", "Kesta/Unlit", 3000), (material.Name, material.ShaderName, material.RenderQueue));
        Assert.Equal(0.75f, material.GetFloat("_Glow"));
        // The hex alpha 80 is 128, so the expected alpha is 128 / 255, about 0.502.
        Assert.Equal(new Kesta.Engine.Color(1, 0, 0, 128 / 255f), material.Color);
        Assert.Equal(new Kesta.Engine.Color(0, 1, 0, 1), material.GetColor("_Rim"));
        Assert.Equal(new Vector4(1, 2, 0, 0), material.GetVector("_Offset"));
        Assert.True(material.IsKeywordEnabled("GLOW_ON"));
        Assert.Equal((8, 4), (material.MainTexture!.Width, material.MainTexture.Height));

        var sprite = panel.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite!;
        Assert.Equal(new Kesta.Engine.Rect(2, 0, 4, 3), sprite.Rect);
        Assert.Equal((new Vector2(0, 1), 50f), (sprite.Pivot, sprite.PixelsPerUnit));
        // The sprite and the material share the one texture the bundle holds.
        Assert.Same(material.MainTexture, sprite.Texture);

        var label = panel.Transform.Find("Title")!.SceneObject.GetComponent<RichTextLabel>()!;
        Assert.Equal("Title", label.Font.Name);
        Assert.Equal(SystemFont, label.Font.Data);
        // Two fields that name one address must receive the same object, not equal copies.
        Assert.Same(material, label.FontMaterial);
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row breaks one rule and gives a fragment of the message expected for it. In the
    /// rectangle row, for instance, x 6 plus width 4 is 10, past the texture's width of 8.
    /// </summary>
    [Theory]
    [InlineData("Assets/Art/Bad.mat.json", """{ "shader": "Kesta/Unlit", "float": { "_Glow": 1 } }""", "unknown property \"float\"")]
    [InlineData("Assets/Art/Bad.mat.json", """{ "floats": { "_Glow": 1 } }""", "the material names no shader")]
    [InlineData("Assets/Art/Bad.mat.json", """{ "shader": "Kesta/Unlit", "colors": { "_Color": "red" } }""", "colour _Color must be")]
    [InlineData("Assets/Art/Bad.mat.json", """{ "shader": "Kesta/Unlit", "textures": { "_MainTex": "Assets/Art/Gone.png" } }""", "the texture Assets/Art/Gone.png of _MainTex did not load")]
    [InlineData("Assets/Art/Bad.sprite.json", """{ "texture": "Assets/Art/sheet.png", "rect": [6, 0, 4, 4] }""", "does not lie inside the 8 x 4 texture")]
    [InlineData("Assets/Art/Bad.sprite.json", """{ "texture": "Assets/Art/sheet.png", "pivot": [0.5] }""", "\"pivot\" must be an array of 2 numbers")]
    [InlineData("Assets/Art/Bad.ttf", "not a font at all", "is not a TrueType font")]
    public void A_broken_asset_loads_as_nothing_and_the_error_names_it_and_the_reason(string address, string text, string reason)
    {
        File("Assets/Art/sheet.png", TestPictures.Png(8, 4)).File(address, text);
        Open();

        // Asking for the base type lets one test body serve materials, sprites and fonts, and
        // shows that the null does not come from requesting the wrong kind.
        Assert.Null(LocatorContainer.Instance.AssetLocator.Load<Kesta.Engine.Scene.EngineObject>(address));

        // Single also fails when the same fault is reported twice.
        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.Contains(address, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_sprite_without_rectangle_or_pivot_is_the_whole_texture_centred()
    {
        File("Assets/Art/sheet.png", TestPictures.Png(8, 4)).File("Assets/Art/Whole.sprite.json", """{ "texture": "Assets/Art/sheet.png" }""");
        Open();

        var sprite = LocatorContainer.Instance.AssetLocator.Load<Sprite>("Assets/Art/Whole.sprite.json")!;

        Assert.Equal((new Kesta.Engine.Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 100f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
    }
}
