using Kesta.Engine.Rendering;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// Text drawn with a signed-distance font material, whose outline and underlay are material keywords and properties.
/// The font material can be replaced (for example by a copy that only this label uses).
/// </summary>
public sealed class RichTextLabel : TextGraphic
{
    [Persistent] private Material? fontMaterial;

    /// <summary>
    /// The material glyphs are drawn with: the one set, else the font's shared material. Setting it marks the
    /// material dirty; edits to the material itself show after <see cref="Graphic.SetMaterialDirty"/> or
    /// <see cref="Graphic.SetAllDirty"/>.
    /// </summary>
    public Material FontMaterial
    {
        get => fontMaterial ?? Font.Material;
        set
        {
            fontMaterial = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The font material answers for the graphic's material too, so every path sees the same one.</summary>
    public override Material Material
    {
        get => FontMaterial;
        set => FontMaterial = value;
    }
}
